/*
 * Builds a small board from code and wraps its TestWorld for the tests. Create installs the UI
 * system and the game's setup, defines a scene whose builder runs Build and then the caller's
 * change, and loads it. Tests then step frames through Test and find components by object name
 * with Get. The wrapper owns the world, so disposing the board ends it.
 */
using SoundBoard.App;
using SoundBoard.App.Board;
using SoundBoard.App.Settings;
using SoundBoard.Platform;
using SoundBoard.Platform.Animation;
using SoundBoard.Platform.Audio;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.Timing;
using SoundBoard.Platform.UI;
using SoundBoard.Testing;

namespace SoundBoard.App.Tests;

/// <summary>
/// A board made in code, shaped like the real board scenes, for faults that the real scenes cannot show
/// (missing objects, short clip sets).
/// </summary>
internal sealed class CodeBoard : IDisposable
{
    private CodeBoard(TestWorld test) => Test = test;

    public TestWorld Test { get; }

    public World World => Test.World;

    /// <summary>
    /// Looked up at each read. The exclamation mark only quiets the compiler: a world without this
    /// service gives null here.
    /// </summary>
    public SimulatedAdvertising Ads => World.GetService<SimulatedAdvertising>()!;

    public static AudioClip Clip(int set, int effect) => new($"sounds/set{set}_{effect}", null, 1f);

    /// <summary>
    /// Makes clips for effects 0 to count - 1: ClipSet(1, 2) holds sounds/set1_0 and sounds/set1_1.
    /// A count below 5 gives a set shorter than the five effects the menu offers, and 0 an empty
    /// one.
    /// </summary>
    public static AudioClip[] ClipSet(int set, int count = 5)
    {
        var clips = new AudioClip[count];
        for (int e = 0; e < count; e++)
        {
            clips[e] = Clip(set, e);
        }

        return clips;
    }

    /// <summary>Builds and loads the board; <paramref name="change"/> edits the dormant roots before they wake.</summary>
    public static CodeBoard Create(Action<List<SceneObject>>? change = null, int buttonCode = 0, string? dataFolder = null, BoardOptions? options = null)
    {
        TestWorld test = TestWorld.Create(dataFolder: dataFolder);
        // Both installs must come before the first scene loads, so that the services are there
        // when the components wake.
        UISystem.Install(test.World);
        AppSetup.Install(test.World, options ?? new BoardOptions());
        test.Scenes.Define("main", (w, roots) =>
        {
            // Build runs first, so change sees the finished list and can remove, edit or add roots
            // while they are still dormant.
            Build(w, roots, buttonCode);
            change?.Invoke(roots);
        });
        test.World.LoadFirstScene();
        return new CodeBoard(test);
    }

    /// <summary>
    /// Adds the roots in a fixed order: camera, character, system, canvas. Tests reach the camera
    /// as roots[0], so a new root belongs at the end.
    /// </summary>
    private static void Build(World w, List<SceneObject> roots, int buttonCode)
    {
        SceneObject camera = w.CreateDormant("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        camera.AddComponent<camColor>();
        roots.Add(camera);

        SceneObject character = w.CreateDormant(Names.CharacterObjectName);
        character.AddComponent<SpriteRenderer>();
        Animator animator = character.AddComponent<Animator>();
        animator.triggers = ["hop", "spin", "squash", "shake", "wave"];
        CharacterLook look = character.AddComponent<CharacterLook>();
        // Only two looks, so a stored look of 2 or more lies outside this character's list.
        look.looks = [new Sprite("look0", null, 1, 1), new Sprite("look1", null, 1, 1)];
        roots.Add(character);

        SceneObject system = w.CreateDormant(Names.SystemObjectName);
        system.AddComponent<AdController>().IsTest = true;
        // Kept in a local because the menus and the back button, made further down, are assigned
        // to its fields.
        GameSystem gs = system.AddComponent<GameSystem>();
        gs.Time = 1f;
        roots.Add(system);

        SceneObject canvas = w.CreateDormant("Canvas");
        canvas.AddComponent<Canvas>();
        roots.Add(canvas);

        SceneObject sound = Child(w, canvas, "SoundButton");
        SoundManager sm = sound.AddComponent<SoundManager>();
        sm.Button_Code = buttonCode;
        sm.Sound_A0 = ClipSet(0);
        sm.Sound_A1 = ClipSet(1);
        sm.Sound_A2 = ClipSet(2);
        sm.Sound_A3 = ClipSet(3);
        sm.Sound_A4 = ClipSet(4);
        Bind(sound, sm.SoundButton);

        SceneObject settings = Child(w, canvas, Names.SettingsButtonName);
        Bind(settings, () => gs.OnSettingButton());

        SceneObject panel = Child(w, canvas, Names.SettingsPanelName);
        gs.SoundMenu = Child(w, panel, "SoundMenu");
        gs.BGMenu = Child(w, panel, "BGMenu");
        gs.SkinMenu = Child(w, panel, "SkinMenu");
        // Leaves the sound menu as the one sub-panel that is switched on at the start.
        gs.BGMenu.SetActive(false);
        gs.SkinMenu.SetActive(false);
        for (int e = 0; e < 5; e++)
        {
            SceneObject effect = Child(w, gs.SoundMenu, $"Effect{e}");
            // A new component for each pass, so every handler is bound to its own Choose_Code, 0
            // to 4.
            SoundChooseButton choose = effect.AddComponent<SoundChooseButton>();
            choose.Choose_Code = e;
            Bind(effect, choose.ClickButton);
        }

        SceneObject back = Child(w, panel, "Back");
        gs.Back = Bind(back, gs.OnSettingButtonBack);
        OtherSound click = back.AddComponent<OtherSound>();
        click.Sound = new AudioClip("sounds/click", null, 0.1f);
    }

    /// <summary>
    /// Makes a dormant UI object under parent. It is not added to the roots, as it belongs to the
    /// scene through its parent. With keepWorldPose false its local pose is taken relative to that
    /// parent.
    /// </summary>
    private static SceneObject Child(World w, SceneObject parent, string name)
    {
        SceneObject o = w.CreateDormant(name);
        o.AddComponent<UIRect>();
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return o;
    }

    /// <summary>
    /// Reuses a button that is already on the object, so binding again adds a handler instead of a
    /// second Button.
    /// </summary>
    private static Button Bind(SceneObject obj, Action call)
    {
        Button b = obj.GetOrAddComponent<Button>();
        b.AddHandler(call);
        return b;
    }

    /// <summary>
    /// Throws the same exception whether the object is missing or only lacks the component, so a
    /// test stops here with both names and not later on a null.
    /// </summary>
    public T Get<T>(string name)
        where T : class =>
        FindAny(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{name}'");

    /// <summary>Any live object of that name, active or not.</summary>
    public SceneObject? FindAny(string name)
    {
        // The first match wins: if a change adds a second object of the same name, the order of
        // LiveObjects decides which one is found.
        foreach (SceneObject o in World.LiveObjects)
        {
            if (o.Name == name)
            {
                return o;
            }
        }

        return null;
    }

    public void Dispose() => Test.Dispose();
}
