namespace Goo.Platform;

/// <summary>
/// A wait a routine can yield on: the routine resumes on the first frame (after Update) on which
/// <see cref="keepWaiting"/> reads false. Web requests and other outside answers derive from it.
/// </summary>
public abstract class CustomYieldInstruction
{
    public abstract bool keepWaiting { get; }
}
