/*
 * Either answer acts at once: quit the application, or hide this popup's object.
 */
using Goo.Platform;

namespace Goo.Flow;

/// <summary>The quit popup.</summary>
public sealed class QuitPopUp : Component
{
    public void AppQuit() => Application.Quit();

    public void AppDontQuit() => gameObject.SetActive(false);
}
