namespace SoundBoard.EndToEnd;

/// <summary>One private X display for every window test of the run.</summary>
public sealed class WindowFixture : IDisposable
{
    public WindowFixture()
    {
        Display = XvfbDisplay.Start();
        Xdo = new Xdo(Display.Name);
        ExternalTools.Require("import");
    }

    public XvfbDisplay Display { get; }

    public Xdo Xdo { get; }

    public void Dispose() => Display.Dispose();
}

/// <summary>Window tests share the display and run one at a time (one game window at once keeps timings honest).</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}
