using System.Collections;

namespace Goo.Platform;

/// <summary>
/// A routine object its owner starts again and again, such as one step of a walker. Started with
/// <see cref="Component.StartReusableCoroutine"/>, it costs no allocation per run: the engine keeps
/// its own records of such runs, hands the caller no handle, and calls <see cref="Ended"/> once a
/// run is over (finished, stopped, or its object gone), after which the owner may start it again.
/// </summary>
public interface IReusableRoutine : IEnumerator
{
    /// <summary>The run is over and is stepped no more.</summary>
    void Ended();
}
