/*
 * Carries the "/health" answer: the status text and the configured title id.
 */
namespace Goo.Backend.Http;

internal sealed record HealthResponse(string Status, string TitleId);
