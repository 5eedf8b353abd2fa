using Engine;

/// <summary>Plays the default clip of a clip player; stopping shows the clip's first frame.</summary>
public class AnimationPlayClip : AnimationBase
{
    public ClipPlayer? Clip;

    public override void BeginPlay()
    {
        if (Clip == null)
        {
            return;
        }

        Clip.Stop();
        if (Clip.DefaultClip is { } clip)
        {
            Clip.Play(clip.Name);
        }
    }

    public override void Stop()
    {
        if (Clip == null)
        {
            return;
        }

        Clip.Stop();
        Clip.DefaultClip?.SampleAt(Clip.SceneObject, 0f);
    }
}
