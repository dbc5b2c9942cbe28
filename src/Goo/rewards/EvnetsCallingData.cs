namespace Goo.Rewards;

/// <summary>One row of the progression event table: the event's name and its single whole-number parameter.</summary>
public sealed class EvnetsCallingData
{
    public string eventName = "";
    public string eventIdName = "";
    public int eventIdNumner;

    public EvnetsCallingData()
    {
    }

    public EvnetsCallingData(string eventName, string eventIdName, int eventIdNumner)
    {
        this.eventName = eventName;
        this.eventIdName = eventIdName;
        this.eventIdNumner = eventIdNumner;
    }
}
