using System.Numerics;
using SoundBoard.Platform.Animation;
using SoundBoard.Platform.Audio;
using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Inputs;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes.Data;
using SoundBoard.Platform.UI;

namespace SoundBoard.Platform.Tests.SceneData;

public enum ProbeMood
{
    Calm,
    Loud,
}

[Flags]
public enum ProbeLayers
{
    None = 0,
    Back = 1,
    Front = 2,
}

/// <summary>One field of every kind scene data can set.</summary>
public sealed class DataProbe : Component
{
    public int count;

    [Range(0f, 10f)]
    public float level = 1f;

    public bool flag;

    public string label = "";

    public ProbeMood mood;

    public ProbeLayers layers;

    public KeyCode key;

    public Color tint = Color.White;

    public Vector2 size;

    public Vector3 offset;

    public Curve? curve;

    public List<int> numbers = [];

    public float[] weights = [];

    public SceneObject? target;

    public Transform? anchor;

    public DataPartner? partner;

    public SceneObject? prefab;

    public AudioClip? clip;

    public Sprite? sprite;

    public List<HandlerBinding> onClick = [];

    [SceneName]
    public string nextScene = "";

    [Hidden]
    public int secret;
}

/// <summary>A handler target: counts its calls.</summary>
public class DataPartner : Component
{
    public int calls;

    public void Ping() => calls++;

    public void Take(int amount) => calls += amount;

    internal void Quiet() => calls--;
}

/// <summary>Needs a partner on its object and a filled reference.</summary>
[RequireComponent(typeof(DataPartner))]
public sealed class DataNeedsPartner : Component
{
    [Required]
    public SceneObject? must;
}

/// <summary>Finds "System" by name at run time, loads by build index, and takes a template for its partner.</summary>
[FindsObject("System")]
public sealed class DataRules : Component
{
    [SceneIndex]
    public int load;

    [Carries(typeof(DataPartner))]
    public SceneObject? partnerTemplate;
}

/// <summary>A derived type for describing: base fields come first.</summary>
public sealed class DataDescribed : DataPartner
{
    [Heading("Timing")]
    [Help("Seconds between beats.")]
    [Range(0.1f, 5f)]
    public float interval = 0.5f;

    public Color shade = new(1f, 0f, 0f, 1f);

    [Hidden]
    public List<int> history = [];

    public ProbeMood mood = ProbeMood.Loud;
}
