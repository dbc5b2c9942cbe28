namespace Goo.Platform;

/// <summary>Banner or MREC views: created once at a position, then shown and hidden; they load and refresh by themselves.</summary>
public interface IAdViews
{
    AdEvents Events { get; }

    void Create(string adUnitId, AdViewPosition position);

    void SetBackgroundColor(string adUnitId, AdColor color);

    void Show(string adUnitId);

    void Hide(string adUnitId);
}
