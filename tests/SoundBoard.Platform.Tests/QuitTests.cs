/*
 * Checks that quitting a world saves its preferences to disk even when a component's quit hook
 * changes the scene or throws. The test spawns three Quitter components, gives the first a
 * misbehaviour, steps the world once and quits. A Quitter whose hook is called leaves a mark in
 * the preferences, so a second world opened on the same data folder shows which hooks ran.
 */
using SoundBoard.Platform;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Services;
using SoundBoard.Testing;

namespace SoundBoard.Platform.Tests;

public sealed class QuitTests
{
    public enum OnQuit
    {
        AddsAComponent,
        DestroysALaterObject,
        DestroysItsOwnObject,
        MakesAnObject,
        Throws,
    }

    /// <summary>Notes its quit in the preferences, then does what the test asks.</summary>
    public sealed class Quitter : Component
    {
        public OnQuit Does;
        public SceneObject? Other;

        protected override void OnApplicationQuit()
        {
            // Written before the switch, so the mark is there even when the hook goes on to throw.
            Preferences.SetInt($"quit {Name}", 1);
            switch (Does)
            {
                case OnQuit.AddsAComponent:
                    // The added Quitter keeps the default Does, which is AddsAComponent, so if its
                    // own hook were called it would add yet another.
                    SceneObject.AddComponent<Quitter>();
                    break;
                case OnQuit.DestroysALaterObject:
                    World.Destroy(Other);
                    break;
                case OnQuit.DestroysItsOwnObject:
                    World.Destroy(SceneObject);
                    break;
                case OnQuit.MakesAnObject:
                    World.CreateObject("made at quit").AddComponent<Quitter>();
                    break;
                case OnQuit.Throws:
                    throw new InvalidOperationException("quit went wrong");
            }
        }
    }

    [Theory]
    [InlineData(OnQuit.AddsAComponent)]
    [InlineData(OnQuit.DestroysALaterObject)]
    [InlineData(OnQuit.DestroysItsOwnObject)]
    [InlineData(OnQuit.MakesAnObject)]
    [InlineData(OnQuit.Throws)]
    public void Quitting_saves_the_preferences_whatever_a_quit_hook_does(OnQuit does)
    {
        using var t = TestWorld.Create();
        Quitter first = t.Spawn<Quitter>("first");
        Quitter second = t.Spawn<Quitter>("second");
        Quitter later = t.Spawn<Quitter>("later");
        // The other two Quitters keep the enum's zero value, so they add a component at quit
        // whatever the first one does.
        first.Does = does;
        first.Other = later.SceneObject;
        t.World.Step(0.02f);
        t.World.Preferences.SetInt("presses", 7);

        t.World.Quit();

        // Opened while t is still undisposed, so what it reads was saved by Quit and not by
        // disposal.
        using var reopened = TestWorld.Create(dataFolder: t.DataFolder);
        Preferences saved = reopened.World.Preferences;
        Assert.Equal(7, saved.GetInt("presses"));
        Assert.Equal(1, saved.GetInt("quit first"));
        Assert.Equal(1, saved.GetInt("quit second"));

        // An object destroyed by an earlier hook gets none; objects and components made at quit get none either.
        Assert.Equal(does == OnQuit.DestroysALaterObject ? 0 : 1, saved.GetInt("quit later"));
        Assert.Equal(0, saved.GetInt("quit made at quit"));
        Assert.DoesNotContain(t.LogSink.Lines, l => l.Text.Contains("Collection was modified", StringComparison.Ordinal));
        Assert.Equal(does == OnQuit.Throws, t.LogSink.Contains(LogLevel.Error, "failed in OnApplicationQuit: InvalidOperationException: quit went wrong"));
        Assert.False(second.IsDestroyed);
    }
}
