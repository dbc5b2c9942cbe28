using Goo.Platform;

namespace Goo.Scenes;

/// <summary>
/// The keys of the wheel's prize layer, which lies inside the wheel's popup: while it is shown
/// Enter claims the prize and the focus starts on the claim button; once it is gone they go back
/// to the spin button.
/// </summary>
public sealed class PrizeKeys : Component
{
    public UiPopup? popup;
    public UiButton? claim;
    public UiButton? spin;

    protected override void OnEnable() => Hand(claim);

    protected override void OnDisable() => Hand(spin);

    private void Hand(UiButton? button)
    {
        if (popup is null || button is null)
        {
            return;
        }
        popup.defaultButton = button;
        popup.firstFocus = button;
        // Only while the wheel is open: the layer is also shown and hidden with the panel closed.
        if (popup.isActiveAndEnabled)
        {
            UiSystem.Current.Focus(button);
        }
    }
}
