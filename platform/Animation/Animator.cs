using System.Numerics;

using SoundBoard.Platform.Drawing;
using SoundBoard.Platform.Objects;
using SoundBoard.Platform.Scenes;
using SoundBoard.Platform.Services;
using SoundBoard.Platform.Timing;
namespace SoundBoard.Platform.Animation;

/// <summary>
/// Plays named one-shot clips on its object and its children: curves that move, turn, squash and fade
/// the idle pose, which is captured when a clip starts from rest and restored exactly when it ends. A trigger
/// fired during a clip starts its clip again from the idle pose. Scene data lists the clips by the names of
/// the built-in <see cref="AnimatorPresets"/>; code can add its own with <see cref="AddClip"/>. Clips run on game
/// time, so the time scale slows or freezes them. An unknown trigger is a warning and changes nothing.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// Clips this animator knows, by preset name (hop, spin, squash, shake, wave, pop); each is also its trigger.
    /// </summary>
    [Help("Clips this animator knows, by preset name (hop, spin, squash, shake, wave, pop); each is also its trigger.")]
    public string[] triggers = [];

    /// <summary>Playback speed of every clip.</summary>
    [Help("Playback speed of every clip.")]
    [Range(0.1f, 5f)]
    public float speed = 1f;

    /// <summary>How far the clips move, turn and stretch: 1 is the preset as designed.</summary>
    [Help("How far the clips move, turn and stretch: 1 is the preset as designed.")]
    [Range(0f, 3f)]
    public float strength = 1f;

    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<Bound> _bound = [];
    private readonly List<int> _trackTargets = [];
    private AnimationClip? _playing;
    private float _clipTime;
    private bool _loaded;

    // A target of the playing clip with its idle pose.
    private sealed class Bound
    {
        public required Transform Target { get; init; }

        public SpriteRenderer? Renderer { get; init; }

        public Vector3 IdlePosition { get; set; }

        public Quaternion IdleRotation { get; set; }

        public Vector3 IdleScale { get; set; }

        public float IdleAlpha { get; set; }
    }

    /// <summary>The clip being played, or null at rest.</summary>
    public string? Playing => _playing?.Name;

    /// <summary>True while a clip plays; false at rest, in the idle pose.</summary>
    public bool IsPlaying => _playing is not null;

    /// <summary>The trigger fired last (known or not) and how many were fired: for tools and tests.</summary>
    public string? LastTrigger { get; private set; }

    /// <summary>How many triggers were fired on this animator, known ones or not.</summary>
    public int TriggerCount { get; private set; }

    /// <summary>The names of the clips this animator can play: its presets and the clips added by code.</summary>
    public IReadOnlyCollection<string> ClipNames
    {
        get
        {
            LoadPresets();
            return _clips.Keys;
        }
    }

    /// <summary>Adds a clip, or replaces the one of the same name; its name becomes a trigger.</summary>
    /// <param name="clip">The clip to add.</param>
    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        LoadPresets();
        _clips[clip.Name] = clip;
    }

    /// <summary>Whether a clip of that name can be played.</summary>
    /// <param name="name">A clip's name.</param>
    public bool HasClip(string name)
    {
        LoadPresets();
        return _clips.ContainsKey(name);
    }

    /// <summary>Starts the clip of that name from the idle pose.</summary>
    public void SetTrigger(string name)
    {
        LastTrigger = name;
        TriggerCount++;
        LoadPresets();
        if (!_clips.TryGetValue(name, out AnimationClip? clip))
        {
            Log.Warning($"Animator on '{Name}' has no trigger '{name}'; nothing plays.");
            return;
        }

        RestoreIdle();
        Bind(clip);
        _playing = clip;
        _clipTime = 0f;
        Apply();
    }

    /// <summary>Ends the clip at once and puts the idle pose back.</summary>
    public void StopPlayback()
    {
        RestoreIdle();
        _playing = null;
    }

    /// <inheritdoc/>
    protected override void Awake() => LoadPresets(warn: true);

    /// <inheritdoc/>
    protected override void Update()
    {
        if (_playing is null)
        {
            return;
        }

        _clipTime += World.Time.DeltaTime * speed;
        if (_clipTime >= _playing.Length)
        {
            StopPlayback();
            return;
        }

        Apply();
    }

    /// <inheritdoc/>
    protected override void OnDisable() => StopPlayback();

    private void LoadPresets(bool warn = false)
    {
        if (_loaded)
        {
            return;
        }

        _loaded = true;
        foreach (string name in triggers)
        {
            AnimationClip? preset = AnimatorPresets.Get(name);
            if (preset is null)
            {
                if (warn)
                {
                    Log.Warning($"Animator on '{Name}': there is no preset clip '{name}'.");
                }

                continue;
            }

            _clips[preset.Name] = preset;
        }
    }

    private void Bind(AnimationClip clip)
    {
        _bound.Clear();
        _trackTargets.Clear();
        foreach (AnimationTrack track in clip.Tracks)
        {
            Transform? target = track.Path.Length == 0 ? Transform : Transform.Find(track.Path);
            if (target is null)
            {
                Log.Warning($"Animator on '{Name}': clip '{clip.Name}' animates '{track.Path}', which is not there.");
                _trackTargets.Add(-1);
                continue;
            }

            int index = _bound.FindIndex(b => b.Target == target);
            _trackTargets.Add(index >= 0 ? index : _bound.Count);
            if (index >= 0)
            {
                continue;
            }

            SpriteRenderer? renderer = target.SceneObject.GetComponent<SpriteRenderer>();
            _bound.Add(new Bound
            {
                Target = target,
                Renderer = renderer,
                IdlePosition = target.LocalPosition,
                IdleRotation = target.LocalRotation,
                IdleScale = target.LocalScale,
                IdleAlpha = renderer?.color.A ?? 1f,
            });
        }
    }

    private void RestoreIdle()
    {
        foreach (Bound b in _bound)
        {
            b.Target.LocalPosition = b.IdlePosition;
            b.Target.LocalRotation = b.IdleRotation;
            b.Target.LocalScale = b.IdleScale;
            if (b.Renderer is not null)
            {
                b.Renderer.color = b.Renderer.color.WithAlpha(b.IdleAlpha);
            }
        }

        _bound.Clear();
    }

    private void Apply()
    {
        AnimationClip clip = _playing!;
        float k = strength;
        for (int bi = 0; bi < _bound.Count; bi++)
        {
            Bound b = _bound[bi];
            float dx = 0f;
            float dy = 0f;
            float rot = 0f;
            float sx = 1f;
            float sy = 1f;
            float alpha = 1f;
            for (int ti = 0; ti < clip.Tracks.Count; ti++)
            {
                if (_trackTargets[ti] != bi)
                {
                    continue;
                }

                AnimationTrack track = clip.Tracks[ti];
                float v = track.Curve.Evaluate(_clipTime);
                switch (track.Property)
                {
                    case AnimatedProperty.X:
                        dx += v * k;
                        break;
                    case AnimatedProperty.Y:
                        dy += v * k;
                        break;
                    case AnimatedProperty.Rotation:
                        rot += v * k;
                        break;
                    case AnimatedProperty.ScaleX:
                        sx *= 1f + ((v - 1f) * k);
                        break;
                    case AnimatedProperty.ScaleY:
                        sy *= 1f + ((v - 1f) * k);
                        break;
                    case AnimatedProperty.Alpha:
                        alpha *= v;
                        break;
                }
            }

            b.Target.LocalPosition = b.IdlePosition + new Vector3(dx, dy, 0f);
            b.Target.LocalRotation = b.IdleRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rot * (MathF.PI / 180f));
            b.Target.LocalScale = new Vector3(b.IdleScale.X * sx, b.IdleScale.Y * sy, b.IdleScale.Z);
            if (b.Renderer is not null)
            {
                b.Renderer.color = b.Renderer.color.WithAlpha(Math.Clamp(b.IdleAlpha * alpha, 0f, 1f));
            }
        }
    }
}
