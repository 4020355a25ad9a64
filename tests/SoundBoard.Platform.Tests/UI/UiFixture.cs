using System.Numerics;
using SoundBoard.Platform;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.UI;
using SoundBoard.Testing;

namespace SoundBoard.Platform.Tests.UI;

/// <summary>
/// A headless world whose first scene is a UI built in code the way the scene loader builds one: dormant
/// objects with their components, brought to life together. Buttons made here write their name to
/// <see cref="Clicks"/> when clicked.
/// </summary>
internal sealed class UiFixture : IDisposable
{
    private readonly Dictionary<string, SceneObject> _objects = [];

    private UiFixture(Action<UiFixture> build)
    {
        Test = TestWorld.Create();
        Test.WithScene((world, roots) =>
        {
            Roots = roots;
            build(this);
        });
        Ui = World.GetService<UISystem>() ?? throw new InvalidOperationException("A live canvas installs the UI system.");
    }

    public TestWorld Test { get; }

    public World World => Test.World;

    public UISystem Ui { get; }

    public List<string> Clicks { get; } = [];

    private List<SceneObject> Roots { get; set; } = [];

    public static UiFixture Create(Action<UiFixture> build) => new(build);

    public SceneObject this[string name] => _objects[name];

    public Button ButtonOf(string name) => _objects[name].GetComponent<Button>()!;

    public SceneObject Canvas(string name, string layer = "UI", int order = 0)
    {
        SceneObject obj = World.CreateDormant(name);
        Canvas canvas = obj.AddComponent<Canvas>();
        canvas.sortingLayerName = layer;
        canvas.sortingOrder = order;
        Roots.Add(obj);
        _objects[name] = obj;
        return obj;
    }

    /// <summary>An element with a full rect description.</summary>
    public SceneObject Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        SceneObject obj = World.CreateDormant(name);
        obj.Transform.SetParent(parent.Transform, keepWorldPose: false);
        UIRect rect = obj.AddComponent<UIRect>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.pivot = pivot;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        _objects[name] = obj;
        return obj;
    }

    /// <summary>An image placed by its bottom-left corner inside the parent, in reference px.</summary>
    public SceneObject Box(SceneObject parent, string name, float x, float y, float width, float height)
    {
        SceneObject obj = Rect(parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
        obj.AddComponent<Image>();
        return obj;
    }

    public Button Button(SceneObject parent, string name, float x, float y, float width = 200f, float height = 100f)
    {
        SceneObject obj = Box(parent, name, x, y, width, height);
        Button button = obj.AddComponent<Button>();
        button.AddHandler(() => Clicks.Add(name), name);
        return button;
    }

    public Text Label(SceneObject parent, string name, string text)
    {
        SceneObject obj = World.CreateDormant(name);
        obj.Transform.SetParent(parent.Transform, keepWorldPose: false);
        Text label = obj.AddComponent<Text>();
        label.text = text;
        _objects[name] = obj;
        return label;
    }

    public void Frame() => World.Step(1f / 60f);

    /// <summary>Moves the pointer to an element's centre, presses, then releases over it, a frame each.</summary>
    public void Tap(Component target) => Tap(Ui.ViewPointOf(target));

    public void Tap(Vector2 viewPoint)
    {
        Test.Input.MovePointer(viewPoint);
        Test.Input.PressPointer();
        Frame();
        Test.Input.ReleasePointer();
        Frame();
    }

    public void Key(KeyCode key)
    {
        Test.Input.Tap(key);
        Frame();
    }

    public void Dispose() => Test.Dispose();
}
