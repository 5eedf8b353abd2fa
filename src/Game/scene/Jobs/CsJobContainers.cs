using Engine;

/// <summary>A group of jobs and the move paths they use.</summary>
public class CsJobGroup : Component
{
    public CsJobInfo[] JobGroup = [];
    public CsJobMovePath[] MovePaths = [];
}

/// <summary>A list of points a character walks.</summary>
[Serializable]
public class CsJobMovePath
{
    public Transform[] Points = [];
}

/// <summary>Marks a job.</summary>
public class CsJobInfo : Component
{
}

/// <summary>A step of a job, with its entry condition.</summary>
public class CsStepInfo : Component
{
    public CsConditionType EnterCondition = CsConditionType.None;
    public bool ConditionValue = true;
    public float CostTime;
    public bool IsCanIgnore = true;

    public int GetEnterCondition() => (int)EnterCondition;
}
