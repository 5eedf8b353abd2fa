using Engine;
using Quenzar.SceneKit;

/// <summary>
/// A state machine of named clip states with one layer: a state plays from a normalised time and can be
/// advanced by any step, also backwards. While enabled it advances itself by the scaled frame time.
/// </summary>
public sealed class ClipAnimator : Component
{
    private readonly Dictionary<string, MotionClip> states = new(StringComparer.Ordinal);

    public MotionClip? CurrentState { get; private set; }

    /// <summary>Progress through the current state: 0 at its start, 1 at its end (not clamped).</summary>
    public float NormalizedTime { get; private set; }

    public void AddState(MotionClip clip) => states[clip.Name] = clip;

    /// <summary>Plays a state from a normalised time; layers other than 0 do not exist.</summary>
    public void Play(string stateName, int layer, float normalizedTime)
    {
        if (layer != 0 || !states.TryGetValue(stateName, out var clip))
        {
            return;
        }

        CurrentState = clip;
        NormalizedTime = normalizedTime;
        Pose();
    }

    /// <summary>Moves the current state on by a time step (negative steps play it backwards) and poses the object.</summary>
    public void Advance(float deltaTime)
    {
        if (CurrentState is not { } clip)
        {
            return;
        }

        NormalizedTime += clip.Length > 0f ? deltaTime / clip.Length : Math.Sign(deltaTime);
        Pose();
    }

    protected override void OnUpdate() => Advance(EngineTime.DeltaTime);

    private void Pose() => CurrentState?.SampleAt(SceneObject, Math.Clamp(NormalizedTime, 0f, 1f) * CurrentState.Length);
}
