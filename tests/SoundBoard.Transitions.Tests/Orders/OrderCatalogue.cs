namespace SoundBoard.Transitions.Tests.Orders;

/// <summary>Descriptions of orders for <see cref="OrderFixture.Build(string, int, int)"/>.</summary>
public static class OrderCatalogue
{
    /// <summary>Each of the nine orders with the settings a new component holds.</summary>
    public static TheoryData<string> Defaults { get; } =
    [
        "AllAtOnce",
        "CheckerBoard",
        "Random 1",
        "Lines TopLeft Horizontal",
        "SideWipe Top",
        "CornerWipe TopLeft",
        "Diamond Inward",
        "Spiral TopLeft Clockwise",
        "Teeth Horizontal",
    ];

    /// <summary>Every order with every concrete value of its settings (and a few group sizes for the random order).</summary>
    public static IEnumerable<string> Every()
    {
        string[] corners = ["TopLeft", "TopRight", "BottomLeft", "BottomRight"];
        yield return "AllAtOnce";
        yield return "CheckerBoard";
        yield return "Random 1";
        yield return "Random 7";
        foreach (string corner in corners)
        {
            yield return $"Lines {corner} Horizontal";
            yield return $"Lines {corner} Vertical";
            yield return $"CornerWipe {corner}";
            yield return $"Spiral {corner} Clockwise";
            yield return $"Spiral {corner} CounterClockwise";
        }

        foreach (string side in new[] { "Top", "Left", "Bottom", "Right" })
        {
            yield return $"SideWipe {side}";
        }

        yield return "Diamond Inward";
        yield return "Diamond Outward";
        yield return "Teeth Horizontal";
        yield return "Teeth Vertical";
    }
}
