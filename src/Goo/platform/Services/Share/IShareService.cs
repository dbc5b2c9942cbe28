namespace Goo.Platform;

/// <summary>Shares a text and a link with the player's friends.</summary>
public interface IShareService
{
    void ShareTextAndUrl(string text, string url);
}
