namespace SoundBoard.Platform.UI;

/// <summary>
/// Something a world draws over everything else, the UI included (the simulated adverts). A renderer finds it as
/// a world service and draws its items last, in the order given; their <see cref="UIDrawItem.ViewRect"/> places
/// them and their sorting fields are ignored.
/// </summary>
internal interface IOverlayView
{
    /// <summary>Adds this frame's items, back to front, to <paramref name="items"/>.</summary>
    void CollectOverlay(List<UIDrawItem> items);
}
