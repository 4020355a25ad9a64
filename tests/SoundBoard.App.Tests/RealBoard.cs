using SoundBoard.App.Settings;
using SoundBoard.Platform;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.UI;
using SoundBoard.Testing;
using SoundBoard.Transitions;

namespace SoundBoard.App.Tests;

/// <summary>The real game on a board scene from app/content, headless.</summary>
internal sealed class RealBoard : IDisposable
{
    private RealBoard(HeadlessGame game) => Game = game;

    public HeadlessGame Game { get; }

    public World World => Game.World;

    public SimulatedAdvertising Ads => World.GetService<SimulatedAdvertising>()!;

    /// <summary>
    /// Starts a board; <paramref name="advertising"/> stands in for the simulated service when given, and
    /// <paramref name="services"/> adds backend services (a microphone, say) before the game's own.
    /// </summary>
    public static RealBoard Start(int board = 0, string? dataFolder = null, int seed = 1, IAdvertising? advertising = null, Action<World>? services = null) =>
        new(HeadlessGame.Start(
            [typeof(GameSystem).Assembly, typeof(Transitioner).Assembly],
            scene: $"board_{board}",
            seed: seed,
            dataFolder: dataFolder,
            install: w =>
            {
                if (advertising is not null)
                {
                    w.SetService(advertising);
                }

                services?.Invoke(w);
                AppSetup.Install(w);
            }));

    public GameSystem System => Get<GameSystem>(Names.SystemObjectName);

    public SceneObject Panel => System.UI_2!;

    public Button SettingsButton => Get<Button>("Canvas/" + Names.SettingsButtonName);

    public Button Back => System.Back!;

    /// <summary>A component on the object at that path from the scene root, active or not.</summary>
    public T Get<T>(string path)
        where T : class
    {
        string[] parts = path.Split('/', 2);
        foreach (SceneObject o in World.LiveObjects)
        {
            if (o.Transform.Parent is null && o.Name == parts[0])
            {
                SceneObject target = parts.Length == 1 ? o : o.Transform.Find(parts[1])?.SceneObject
                    ?? throw new InvalidOperationException($"nothing at '{path}'");
                return target.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at '{path}'");
            }
        }

        throw new InvalidOperationException($"no root '{parts[0]}'");
    }

    /// <summary>Clicks a button as a user would, through its handlers.</summary>
    public void Click(string path) => Assert.True(Get<Button>(path).Click(), $"'{path}' did not take the click");

    /// <summary>
    /// Taps the middle of the element at that path with the pointer, a frame down and a frame up: whatever is drawn
    /// over it or blocks the input gets the tap first, as in the window.
    /// </summary>
    public void Tap(string path)
    {
        UISystem ui = World.GetService<UISystem>()!;
        Game.Input.MovePointer(ui.ViewPointOf(Get<UIRect>(path)));
        Game.Input.PressPointer();
        Game.Frames(1);
        Game.Input.ReleasePointer();
        Game.Frames(1);
    }

    /// <summary>
    /// From the open settings screen through the grown-up gate as a parent goes: the Grown-ups button, then the
    /// ring pressed and held for a little over its 3 s. The grown-ups' panel is open afterwards.
    /// </summary>
    public void PassGate()
    {
        Tap("Canvas/SettingsPanel/Card/GrownUps");
        UISystem ui = World.GetService<UISystem>()!;
        Game.Input.MovePointer(ui.ViewPointOf(Get<UIRect>("Canvas/SettingsPanel/Gate/Ring")));
        Game.Input.PressPointer();
        Game.Run(3.2f);
        Game.Input.ReleasePointer();
        Game.Frames(1);
        Assert.True(Get<UIRect>("Canvas/SettingsPanel/Parents").SceneObject.ActiveSelf, "the gate let the grown-up through");
    }

    public void Dispose() => Game.Dispose();
}
