/// <summary>The action type of each step action; the Lua text writes the number.</summary>
public enum CsActionType
{
    Base = 0,
    AniCustom = 1,
    Animation = 2,
    Die = 3,
    Move = 4,
    SetMaterial = 5,
    SetPos = 6,
    ShowBody = 7,
    Walk = 8,
    FaceTo = 9,
    StartCure = 10,
    ShowObject = 11,
    StartToilet = 12,
    StartRest = 13,
    RandomSetPos = 14,
    ShowObjectDirection = 15,
    FaceToLastPos = 16,
    JumpToStep = 17,
    StartNurseCure = 18,
    RequireNurse = 19,
    ReturnNurse = 20,
    JudgeSetCondition = 21,
    Rotation = 22,
    AniCustomGroup = 23,
    WalkHeight = 24,
}

/// <summary>Which character an action applies to.</summary>
public enum CsStepRoleType
{
    Employee = 1,
    Patient = 2,
    Nurse = 3,
}

/// <summary>A step's entry condition (3 is not used).</summary>
public enum CsConditionType
{
    None = 1,
    CureResult = 2,
    IsUsing = 4,
    IsEmployLeave = 5,
    IsStop = 6,
    IsFstStep = 7,
    IsLastStep = 8,
}

public enum CsConditionValueType
{
    None = 1,
    True = 2,
    False = 3,
}

/// <summary>Which point of the character is placed.</summary>
public enum CsPosType
{
    Feet = 0,
    Hip = 1,
}

/// <summary>The character animations (7 and 11 are not used).</summary>
public enum CsStepAnimationType
{
    Walk = 1,
    Station = 2,
    Sit = 3,
    Station_Relax_1_阅读 = 4,
    Station_Relax_2_喝咖啡 = 5,
    Station_Relax_3_玩游戏 = 6,
    Station_Work_接待 = 8,
    Station_Work_1_敲击键盘 = 9,
    Station_Work_2_拉摇杆 = 10,
    Sit_Work_1_敲击键盘 = 12,
    Sit_Work_2_拉摇杆 = 13,
    Station_work_3_针炙 = 14,
    Sit_work_3_中医 = 15,
    Station_laji_碰到垃圾 = 16,
    Station_work_4_谈话 = 17,
    Sit_work_4_谈话 = 18,
    Sit_work_5_催眠室 = 19,
    Station_Relax_4_扔垃圾 = 20,
    Station_Relax_5_取手机 = 21,
    Station_Relax_6_取食物 = 22,
    Station_Relax_7_吹风 = 23,
}
