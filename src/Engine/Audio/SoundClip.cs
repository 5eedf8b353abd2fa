namespace Engine;

/// <summary>An encoded sound file (wav, ogg or mp3); the sound backend decodes it.</summary>
public sealed class SoundClip : EngineObject
{
    public SoundClip(string name, byte[] bytes, string format)
        : base(name)
    {
        Bytes = bytes;
        Format = format;
    }

    public byte[] Bytes { get; }

    /// <summary>The file extension with its dot, lower case: ".wav", ".ogg" or ".mp3".</summary>
    public string Format { get; }

    /// <summary>The backend's decoded copy; the engine never looks inside.</summary>
    public object? BackendHandle { get; set; }
}
