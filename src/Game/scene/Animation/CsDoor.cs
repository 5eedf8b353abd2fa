/*
 * Opens and closes a door by counting the characters that are both registered and inside the
 * volume. m_dic holds the registered ids and m_triggerDic the ids inside; registration and entry
 * may come in either order, and whichever completes the pair calls Open. Losing either one calls
 * Leave, which plays the closing when the count reaches zero. A child move component takes
 * precedence over a rotate component.
 */
using System.Globalization;
using Engine;
using Quenzar;

/// <summary>
/// A door that opens through a child move or rotate component while registered characters (objects tagged
/// "Character", named by their decimal id) stand in its trigger volume, and closes when the last leaves.
/// </summary>
public class CsDoor : Component, ITriggerReceiver
{
    public const string CharacterTag = "Character";

    private AnimationMove? m_move;
    private AnimationRotate? m_rotate;
    private int m_enterCount;
    private readonly HashSet<int> m_dic = [];
    private readonly HashSet<int> m_triggerDic = [];

    public bool IsOpen => m_enterCount > 0;

    public void AddUser(int charaUID)
    {
        if (!m_dic.Add(charaUID))
        {
            return;
        }

        // The character may already be standing in the volume, and no further enter event would
        // then open the door.
        if (m_triggerDic.Contains(charaUID))
        {
            Open();
        }
    }

    public void RemoveUser(int charaUID)
    {
        if (!m_dic.Remove(charaUID))
        {
            return;
        }

        // This also forgets that the character is inside, so its later exit is not counted a
        // second time.
        if (m_triggerDic.Remove(charaUID))
        {
            Leave();
        }
    }

    public void ClearAllUser()
    {
        m_dic.Clear();
        m_triggerDic.Clear();
        m_enterCount = 0;
        // Stop returns the door to its closed pose at once, without playing the way back.
        if (m_move != null)
        {
            m_move.Stop();
        }
        else
        {
            m_rotate?.Stop();
        }
    }

    // A repeated enter of one id counts once, so the count is the registered characters inside.
    public void OnVolumeEnter(BoxVolume other)
    {
        var id = CharacterId(other.SceneObject);
        // The id is stored before registration is checked, so that AddUser can find an
        // unregistered character who is already inside.
        if (id != 0 && m_triggerDic.Add(id) && m_dic.Contains(id))
        {
            Open();
        }
    }

    public void OnVolumeExit(BoxVolume other)
    {
        var id = CharacterId(other.SceneObject);
        if (id != 0 && m_triggerDic.Remove(id) && m_dic.Contains(id))
        {
            Leave();
        }
    }

    protected override void OnCreate()
    {
        var body = SceneObject.GetComponent<KinematicBody>() ?? SceneObject.AddComponent<KinematicBody>();
        body.UseGravity = false;
        body.IsKinematic = true;
        m_move = SceneObject.GetComponentInChildren<AnimationMove>();
        if (m_move != null)
        {
            m_move.Stop();
            return;
        }

        m_rotate = SceneObject.GetComponentInChildren<AnimationRotate>();
        if (m_rotate != null)
        {
            // A rotate component starts turning in its own OnCreate; Stop disables it and restores
            // its starting angles, so the door begins closed.
            m_rotate.Stop();
            return;
        }

        EngineLog.Error("Door has not find animation below! gameObject = " + EngineUtil.HierarchyPath(Transform));
    }

    /// <summary>
    /// Zero stands for no character: another tag, or a name that is not an integer.
    /// </summary>
    private static int CharacterId(SceneObject obj) =>
        obj.Tag == CharacterTag && int.TryParse(obj.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : 0;

    private void Open()
    {
        if (m_move != null)
        {
            m_move.BeginPlay();
        }
        else
        {
            m_rotate?.BeginPlay();
        }

        m_enterCount++;
    }

    private void Leave()
    {
        m_enterCount--;
        // With two characters inside, the first to leave brings the count to 1 and the door stays
        // open; the second brings it to 0 and closes it.
        if (m_enterCount > 0)
        {
            return;
        }

        m_enterCount = 0;
        if (m_move != null)
        {
            m_move.RevertPlay();
        }
        else
        {
            m_rotate?.RevertPlay();
        }
    }
}
