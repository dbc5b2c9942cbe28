/*
 * Copies one configured entry of the wheel into a piece's images and label, and writes the
 * category's icon back into that entry. GameController.BuildWheel instantiates each piece under
 * the wheel and then calls SetValues with 0 to 7; the controller is looked up through the parents,
 * so parenting has to come first.
 */
using System.Globalization;
using Goo.Platform;

namespace Goo.Rewards.FortuneWheel;

/// <summary>One piece of the wheel: its background, prize icon and amount, filled from the wheel's configuration.</summary>
public sealed class PieceObject : Component
{
    public UiImage? backgroundImage;
    public UiImage? rewardIcon;
    public UiLabel? rewardAmount;
    public GameController.RewardEnum rewardCategory;
    public int index;

    /// <summary>Fills the piece from entry <paramref name="index"/> of its wheel; the category's icon replaces the piece's own.</summary>
    public void SetValues(int index)
    {
        this.index = index;
        var wheel = gameObject.GetComponentInParent<GameController>();
        if (wheel is null || index < 0 || index >= wheel.PiecesOfWheel.Length)
        {
            return;
        }
        var piece = wheel.PiecesOfWheel[index];
        if (backgroundImage is not null)
        {
            // An index past the end of CustomBackgrounds falls back to the entry's own colour and
            // shape.
            if (wheel.useCustomBackgrounds && index < wheel.CustomBackgrounds.Length)
            {
                backgroundImage.color = Color.white;
                backgroundImage.shape = wheel.CustomBackgrounds[index];
            }
            else
            {
                backgroundImage.color = piece.backgroundColor;
                backgroundImage.shape = piece.backgroundSprite;
            }
        }
        rewardCategory = piece.rewardCategory;
        if (rewardAmount is not null)
        {
            rewardAmount.text = piece.rewardAmount.ToString(CultureInfo.InvariantCulture);
        }
        if (rewardIcon is not null)
        {
            rewardIcon.icon = piece.rewardIcon;
        }
        // The loop runs on after a match, so the last row of a category wins, and a null icon
        // there replaces the entry's own.
        foreach (var row in wheel.categoryIcons)
        {
            if (row.category == piece.rewardCategory)
            {
                if (rewardIcon is not null)
                {
                    rewardIcon.icon = row.rewardIcon;
                }
                // The controller's header and prize popup read the icon from this same entry, so
                // it is updated even when the piece has no icon image.
                piece.rewardIcon = row.rewardIcon;
            }
        }
    }
}
