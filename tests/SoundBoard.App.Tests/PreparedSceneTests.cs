/*
 * Checks that the two ways of making a scene, copying its prepared form and building it from its
 * data, give the same result, and that one load leaves nothing behind for the next. The first test
 * makes each scene both ways in separate worlds, indexes both sets of trees by position, then
 * walks them side by side: AssertSameTree handles objects and children, AssertSameValue the
 * fields, list items and handler targets. Both indexes must be complete before the walk, since a
 * field may refer to any object of the scene. The second test changes a running board, reloads it
 * and looks for traces of the changes.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using SoundBoard.App.Settings;
using SoundBoard.Platform;
using SoundBoard.Platform.Animation;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.UI;
using SoundBoard.Testing;
using SoundBoard.Transitions;

namespace SoundBoard.App.Tests;

/// <summary>
/// Scenes load from the prepared form the start-up check leaves behind (a copy, no parsing). What a load makes
/// must be exactly what building the scene from its data makes, for every scene of the build, and each load's
/// objects must be its own.
/// </summary>
public sealed class PreparedSceneTests
{
    private static readonly Assembly[] s_assemblies = [typeof(GameSystem).Assembly, typeof(Transitioner).Assembly];

    [Fact]
    public void Every_scene_of_the_build_loads_from_its_prepared_form_exactly_as_built_from_its_data()
    {
        GameContent game = GameContent.Load(RepoPaths.Content, s_assemblies, new Log());
        Assert.True(game.IsClean, string.Join(Environment.NewLine, game.Errors));
        var source = (SceneDataSource)game.Scenes;
        // The loop below compares only results and would not show which route TryBuild took, so
        // the number of prepared scenes is settled first.
        Assert.Equal(game.Settings.Build.Count, source.PreparedCount);

        foreach (string name in game.Settings.Build)
        {
            // Each route fills a world of its own, so the check on World at the end of the loop
            // can tell whether a copy really belongs to the world it was loaded into.
            World copied = NewWorld(game);
            World built = NewWorld(game);
            var fromPrepared = new List<SceneObject>();
            var fromData = new List<SceneObject>();
            Assert.True(source.TryBuild(copied, name, fromPrepared), name);
            Assert.True(source.TryBuildFromData(built, name, fromData), name);

            Assert.Equal(fromData.Count, fromPrepared.Count);
            var a = new TreeIndex(fromPrepared);
            var b = new TreeIndex(fromData);
            for (int i = 0; i < fromData.Count; i++)
            {
                AssertSameTree(fromPrepared[i], fromData[i], a, b, $"{name}:{fromData[i].Name}");
            }

            // Nothing of the copy is shared with the prepared objects but content (templates, sprites, curves).
            Assert.All(a.Objects, o => Assert.Same(copied, o.World));
        }
    }

    [Fact]
    public void A_scene_loaded_again_gets_fresh_objects_untouched_by_what_the_last_load_did()
    {
        using RealBoard board = RealBoard.Start();
        World world = board.World;
        GameSystem first = board.System;
        // Vector3 is a value type, so this keeps the loaded position when the transform is moved
        // on the next line.
        Vector3 home = first.Transform.LocalPosition;
        first.Transform.LocalPosition = new Vector3(42f, 0f, 0f);
        Button settings = board.SettingsButton;
        // Counted before Clear empties the list; the reloaded button must show this number again.
        int handlers = settings.onClick.Count;
        settings.onClick.Clear();

        Assert.True(world.Scenes.LoadScene("board_0"));
        board.Game.Frames(2);

        // The board searches the live objects by path on each access, so this finds the reloaded
        // component while first still refers to the old one.
        GameSystem second = board.System;
        Assert.NotSame(first, second);
        Assert.Equal(home, second.Transform.LocalPosition);
        Assert.Equal(handlers, board.SettingsButton.onClick.Count);

        // The copied button calls the new scene's system, not the destroyed one.
        Assert.All(board.SettingsButton.onClick, h => Assert.True(h.Target is null || h.Target.IsAlive(), "a handler aims at a destroyed component"));
    }

    private static World NewWorld(GameContent game) =>
        new(new WorldOptions { Settings = game.Settings, Content = game.Content, SceneSource = game.Scenes, Log = new Log() });

    /// <summary>
    /// Here a is the copy under test and b the reference, which is why b stands first, as the
    /// expected value, in the equality checks.
    /// </summary>
    private static void AssertSameTree(SceneObject a, SceneObject b, TreeIndex ia, TreeIndex ib, string where)
    {
        Assert.Equal(b.Name, a.Name);
        Assert.Equal(b.Tag, a.Tag);
        Assert.Equal(b.ActiveSelf, a.ActiveSelf);
        Assert.Equal(b.Transform.LocalPosition, a.Transform.LocalPosition);
        Assert.Equal(b.Transform.LocalRotation, a.Transform.LocalRotation);
        Assert.Equal(b.Transform.LocalScale, a.Transform.LocalScale);
        // Comparing the counts first turns a missing component into a failed assertion rather than
        // an index error in the loop. Components are then paired by index, so their order counts
        // too.
        Assert.Equal(b.Components.Count, a.Components.Count);
        for (int i = 0; i < b.Components.Count; i++)
        {
            Component ca = a.Components[i];
            Component cb = b.Components[i];
            Assert.Equal(cb.GetType(), ca.GetType());
            Assert.Equal(cb.Enabled, ca.Enabled);
            // These flags give public instance fields, inherited ones included. Private fields and
            // properties are not compared, nor are readonly fields, which the test inside the loop
            // passes over.
            foreach (FieldInfo f in cb.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                if (!f.IsInitOnly)
                {
                    AssertSameValue(f.GetValue(ca), f.GetValue(cb), ia, ib, $"{where}/{cb.GetType().Name}.{f.Name}");
                }
            }
        }

        // Children are paired by index as well, so the same children in another sibling order
        // fail.
        Assert.Equal(b.Transform.ChildCount, a.Transform.ChildCount);
        for (int i = 0; i < b.Transform.ChildCount; i++)
        {
            SceneObject childB = b.Transform.Children[i].SceneObject;
            AssertSameTree(a.Transform.Children[i].SceneObject, childB, ia, ib, $"{where}/{childB.Name}");
        }
    }

    /// <summary>
    /// The expected value b picks the rule. Lists and handler targets come back through this
    /// method, so a reference inside a list is judged by its place just like one held directly in a
    /// field.
    /// </summary>
    private static void AssertSameValue(object? a, object? b, TreeIndex ia, TreeIndex ib, string where)
    {
        switch (b)
        {
            case null:
                Assert.True(a is null, $"{where}: expected null, got {a}");
                break;
            case SceneObject or Component or Transform:
                // Inside the scene: the same place in the other tree; outside it (a template): the same object.
                string? pb = ib.PathOf(b);
                // If b is the third component on the first child of root 0, its path is "0/0#2",
                // and a must have that same path in its own index.
                Assert.True(pb is null ? ReferenceEquals(a, b) : pb == ia.PathOf(a!), $"{where}: points elsewhere ({ia.PathOf(a!)} against {pb})");
                break;
            case HandlerBinding hb:
                var ha = Assert.IsType<HandlerBinding>(a);
                Assert.Equal(hb.objectPath, ha.objectPath);
                Assert.Equal(hb.method, ha.method);
                AssertSameValue(ha.Target, hb.Target, ia, ib, where + ".target");
                break;
            case Curve cb:
                var ca = Assert.IsType<Curve>(a);
                // Equal keys in equal order are enough; whether both sides hold one and the same
                // curve is not asked.
                Assert.True(ca.Keys.SequenceEqual(cb.Keys), $"{where}: other keys");
                break;
            case string or ValueType:
                // FieldInfo.GetValue boxes a value type anew on each call, so these can only be
                // compared by value, not by reference.
                Assert.Equal(b, a);
                break;
            case IList lb:
                var la = Assert.IsAssignableFrom<IList>(a);
                // Even an empty list must be a separate instance, since a shared one would carry
                // an addition made in one load into another.
                Assert.NotSame(lb, la);
                Assert.Equal(lb.Count, la.Count);
                for (int i = 0; i < lb.Count; i++)
                {
                    AssertSameValue(la[i], lb[i], ia, ib, $"{where}[{i}]");
                }

                break;
            default:
                // Content (sprites, clips) is shared by every build.
                Assert.Same(b, a);
                break;
        }
    }

    /// <summary>Path of every object, component and transform of a scene's trees, for comparing references.</summary>
    private sealed class TreeIndex
    {
        /// <summary>
        /// Keys are matched by reference, so two distinct objects that count as equal still keep
        /// separate paths.
        /// </summary>
        private readonly Dictionary<object, string> _paths = new(ReferenceEqualityComparer.Instance);

        /// <summary>
        /// Roots are numbered by their place in the list. Names play no part in a path, so objects
        /// of the same name stay apart.
        /// </summary>
        public TreeIndex(List<SceneObject> roots)
        {
            for (int i = 0; i < roots.Count; i++)
            {
                Add(roots[i], $"{i}");
            }
        }

        public List<SceneObject> Objects { get; } = [];

        /// <summary>
        /// Null means the object is in none of the indexed trees, which AssertSameValue takes as
        /// the sign of a reference that leads outside the scene.
        /// </summary>
        public string? PathOf(object o) => _paths.GetValueOrDefault(o);

        /// <summary>
        /// The second child of root 0 gets "0/1", its transform "0/1#t" and its first component
        /// "0/1#0". The different separators keep that component apart from the first grandchild,
        /// "0/1/0".
        /// </summary>
        private void Add(SceneObject o, string path)
        {
            Objects.Add(o);
            _paths[o] = path;
            _paths[o.Transform] = path + "#t";
            for (int i = 0; i < o.Components.Count; i++)
            {
                _paths[o.Components[i]] = $"{path}#{i}";
            }

            for (int i = 0; i < o.Transform.ChildCount; i++)
            {
                Add(o.Transform.Children[i].SceneObject, $"{path}/{i}");
            }
        }
    }
}
