namespace Engine;

/// <summary>
/// A state machine of clip states on layers: each layer plays one state from a normalised time and is advanced
/// by any step, also backwards; later layers pose the object after earlier ones. States are named, and found
/// by name or by <see cref="StringToHash"/> of the name. While enabled it advances itself by the scaled frame time.
/// </summary>
public sealed class Animator : Component
{
    private readonly List<AnimatorLayer> layers = [];

    /// <summary>The number of layers: one more than the highest layer a state was added to.</summary>
    public int LayerCount => layers.Count;

    /// <summary>Layer 0's state, or null.</summary>
    public MotionClip? CurrentState => layers.Count > 0 ? layers[0].State : null;

    /// <summary>Progress through layer 0's state: 0 at its start, 1 at its end (not clamped).</summary>
    public float NormalizedTime => layers.Count > 0 ? layers[0].NormalizedTime : 0f;

    /// <summary>The 32-bit FNV-1a hash of the name's UTF-16 code units: the number scripts pass for a state.</summary>
    public static int StringToHash(string name)
    {
        var hash = 2166136261u;
        foreach (var c in name)
        {
            hash = (hash ^ c) * 16777619u;
        }

        return unchecked((int)hash);
    }

    public void AddState(MotionClip clip, int layer = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        while (layers.Count <= layer)
        {
            layers.Add(new AnimatorLayer());
        }

        layers[layer].States[StringToHash(clip.Name)] = clip;
    }

    public MotionClip? GetCurrentState(int layer) => layer >= 0 && layer < layers.Count ? layers[layer].State : null;

    public float GetNormalizedTime(int layer) => layer >= 0 && layer < layers.Count ? layers[layer].NormalizedTime : 0f;

    public void Play(string stateName, int layer = 0, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime);

    /// <summary>
    /// Plays the state from a normalised time on the layer; layer -1 is the first layer that holds the state.
    /// A state or layer that does not exist changes nothing and logs a warning.
    /// </summary>
    public void Play(int stateHash, int layer, float normalizedTime)
    {
        var index = layer == -1 ? layers.FindIndex(l => l.States.ContainsKey(stateHash)) : layer;
        if (index < 0 || index >= layers.Count || !layers[index].States.TryGetValue(stateHash, out var clip))
        {
            EngineLog.Warning($"[Animator] {Name}: no state {stateHash} on layer {layer}");
            return;
        }

        layers[index].State = clip;
        layers[index].NormalizedTime = normalizedTime;
        Pose();
    }

    /// <summary>Moves every layer's state on by a time step (negative steps play backwards) and poses the object.</summary>
    public void Advance(float deltaTime)
    {
        foreach (var layer in layers)
        {
            if (layer.State is { } clip)
            {
                layer.NormalizedTime += clip.Length > 0f ? deltaTime / clip.Length : Math.Sign(deltaTime);
            }
        }

        Pose();
    }

    protected override void OnUpdate() => Advance(EngineTime.DeltaTime);

    private void Pose()
    {
        foreach (var layer in layers)
        {
            layer.State?.SampleAt(SceneObject, Math.Clamp(layer.NormalizedTime, 0f, 1f) * layer.State.Length);
        }
    }

    private sealed class AnimatorLayer
    {
        public Dictionary<int, MotionClip> States { get; } = [];

        public MotionClip? State { get; set; }

        public float NormalizedTime { get; set; }
    }
}
