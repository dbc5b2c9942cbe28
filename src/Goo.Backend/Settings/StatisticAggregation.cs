/*
 * Selects how an update combines with a statistic's stored value.
 */
namespace Goo.Backend.Settings;

internal enum StatisticAggregation
{
    Last,
    Maximum,
    Sum,
}
