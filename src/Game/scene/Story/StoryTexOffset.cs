using Engine;
using Toolkit;

/// <summary>One texture's vertical offset.</summary>
[Serializable]
public class StoryTexRecord
{
    public string texName = string.Empty;
    public float offsetY;
}

/// <summary>A per-texture vertical offset table the scripts query.</summary>
public class StoryTexOffset : Component
{
    public StoryTexRecord[] records = [];
    private readonly Dictionary<string, float> m_offsetDic = new(StringComparer.Ordinal);
    private bool m_hasInit;

    public void Init()
    {
        if (m_hasInit)
        {
            return;
        }

        m_hasInit = true;
        foreach (var record in records.Where(r => r?.texName != null))
        {
            m_offsetDic[record.texName] = record.offsetY;
        }
    }

    /// <summary>The texture's offset; 0 for an unknown texture or none (a script may pass nil).</summary>
    public float GetOffset(string? name)
    {
        Init();
        return name == null ? 0f : m_offsetDic.GetValueOrDefault(name);
    }

    /// <summary>Records the object's local y under the name of its texture widget's main texture.</summary>
    public void CheckAdd()
    {
        var name = SceneObject.GetComponent<UITexture>()?.MainTexture?.Name;
        if (name == null)
        {
            return;
        }

        var y = Transform.LocalPosition.Y;
        var record = records.FirstOrDefault(r => r != null && r.texName == name);
        if (record != null)
        {
            record.offsetY = y;
        }
        else
        {
            records = [.. records, new StoryTexRecord { texName = name, offsetY = y }];
        }
    }
}
