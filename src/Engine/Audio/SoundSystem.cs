namespace Engine;

/// <summary>The sound backend that sound sources play through; the engine runtime sets it at start.</summary>
public static class SoundSystem
{
    public static ISoundBackend Backend { get; set; } = new RecordingSoundBackend();
}
