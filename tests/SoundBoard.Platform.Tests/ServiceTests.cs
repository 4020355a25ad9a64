/*
 * Checks that the world keeps one service for each type it was installed as. A lookup goes by the
 * type argument alone, so an interface and the class behind it are separate entries. The first
 * test covers replacing and telling these apart; the second installs many types at once.
 */
using SoundBoard.Testing;

namespace SoundBoard.Platform.Tests;

public sealed class ServiceTests
{
    private interface IKind;

    private sealed class Kind : IKind;

    /// <summary>
    /// Each type argument makes a distinct type, so one empty class gives as many service types as
    /// a test needs.
    /// </summary>
    private sealed class Box<T>;

    [Fact]
    public void A_service_is_found_by_the_exact_type_it_was_installed_as_and_a_second_one_replaces_it()
    {
        using var t = TestWorld.Create();
        World w = t.World;
        var first = new Kind();
        w.SetService<IKind>(first);
        Assert.Same(first, w.GetService<IKind>());
        Assert.Null(w.GetService<Kind>());

        var second = new Kind();
        w.SetService<IKind>(second);
        // The type argument is inferred as Kind here, so this adds a second entry and leaves the
        // one under IKind alone.
        w.SetService(first);
        Assert.Same(second, w.GetService<IKind>());
        Assert.Same(first, w.GetService<Kind>());
    }

    [Fact]
    public void Many_services_stay_apart()
    {
        using var t = TestWorld.Create();
        World w = t.World;
        var boxes = new object[] { new Box<int>(), new Box<long>(), new Box<byte>(), new Box<char>(), new Box<bool>(),
            new Box<float>(), new Box<double>(), new Box<short>(), new Box<uint>(), new Box<ulong>(), new Box<string>(), };
        // The casts matter: without them the argument would be inferred as object, and the boxes
        // would replace one another.
        w.SetService((Box<int>)boxes[0]);
        w.SetService((Box<long>)boxes[1]);
        w.SetService((Box<byte>)boxes[2]);
        w.SetService((Box<char>)boxes[3]);
        w.SetService((Box<bool>)boxes[4]);
        w.SetService((Box<float>)boxes[5]);
        w.SetService((Box<double>)boxes[6]);
        w.SetService((Box<short>)boxes[7]);
        w.SetService((Box<uint>)boxes[8]);
        w.SetService((Box<ulong>)boxes[9]);
        w.SetService((Box<string>)boxes[10]);
        // Box defines no equality, so the elements match only if each lookup gives back the very
        // instance installed under its type.
        Assert.Equal(boxes, new object?[] { w.GetService<Box<int>>(), w.GetService<Box<long>>(), w.GetService<Box<byte>>(),
            w.GetService<Box<char>>(), w.GetService<Box<bool>>(), w.GetService<Box<float>>(), w.GetService<Box<double>>(),
            w.GetService<Box<short>>(), w.GetService<Box<uint>>(), w.GetService<Box<ulong>>(), w.GetService<Box<string>>(), });
        // A type of the same shape that was not installed gives null, not a neighbour's box.
        Assert.Null(w.GetService<Box<sbyte>>());
    }
}
