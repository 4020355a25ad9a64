namespace SoundBoard.Platform.UI;

/// <summary>A pass over the laid-out UI: hit-testing and the draw list each walk it their own way.</summary>
internal interface IUIElementVisitor
{
    void Visit(in UIElement element);
}
