using System.Numerics;
using BenchmarkDotNet.Attributes;
using SoundBoard.Platform;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes;

namespace SoundBoard.Bench;

/// <summary>Copying a one-sprite template 6,649 times against making the same objects by hand, each run in a fresh world.</summary>
[MemoryDiagnoser]
public class CoreCopyBenchmarks
{
    public const int Count = 6649;

    // Each run makes its own world (cheap beside 6,649 objects), so no setup runs between invocations and
    // the usual warm-up applies.
    private static World NewWorld() =>
        new(new WorldOptions { Settings = new ProjectSettings { Build = ["bench"], SortingLayers = ["Default", "Transition"] }, Seed = 1 });

    [Benchmark(Baseline = true, Description = "by hand: 6,649 objects with a sprite renderer")]
    public SceneObject ByHand()
    {
        World world = NewWorld();
        SceneObject last = null!;
        for (int i = 0; i < Count; i++)
        {
            last = world.CreateObject("block");
            SpriteRenderer sr = last.AddComponent<SpriteRenderer>();
            sr.sortingLayerName = "Transition";
            sr.sortingOrder = 32767;
            sr.color = new Color(0.2f, 0.4f, 0.6f, 1f);
            last.Transform.Position = new Vector3(i % 81, i / 81, 0f);
        }

        return last;
    }

    [Benchmark(Description = "copy: 6,649 copies of a one-sprite template")]
    public SceneObject Copies()
    {
        World world = NewWorld();
        SceneObject template = world.CreateDormant("block");
        SpriteRenderer sr = template.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = "Transition";
        sr.sortingOrder = 32767;
        sr.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        world.Content.AddTemplate("blocks/square", template);
        SceneObject last = null!;
        for (int i = 0; i < Count; i++)
        {
            last = world.Instantiate(template, new Vector3(i % 81, i / 81, 0f), Quaternion.Identity);
        }

        return last;
    }
}
