namespace Goo.Gameplay;

/// <summary>Object names that carry the goal path through the structure.</summary>
public static class GooNames
{
    public const string FinishedJoint = "FinishedJoint";
    public const string Flag = "Flag";
    public const string NoneFlag = "NoneFlag";
}
