using Engine;
using Toolkit;

/// <summary>
/// The two-question questionnaire: gender and where the player heard of the game (with a free text for
/// "other"). A missing answer shows a toast for three seconds; a complete one goes to <see cref="submitCallback"/>
/// and closes the dialog with the mask it put under "/GUI".
/// </summary>
public class QuestPoll : Component
{
    public const string MaskResource = "MaskPanel";
    public const string MaskParentPath = "/GUI";
    public const string OtherAnswer = "other";
    public const string NoGenderToast = "请选择性别";
    public const string NoWhereToast = "请选择平台";
    public const string NoOtherToast = "请输入其他平台";
    public const float ToastSeconds = 3f;

    /// <summary>The objects whose toggles form the two answers; each toggle's object name is its answer.</summary>
    public SceneObject? toGroupGender;
    public SceneObject? toGroupWhere;
    public UILabel? txtOther;
    public UIButton? btnSubmit;
    public UIButton? btnClose;
    public SceneObject? toast;
    public UILabel? txtToast;
    public SubmitCallback? submitCallback;
    public SceneObject? maskObj;

    public delegate void SubmitCallback(string gender, string where, string other);

    /// <summary>The name of the first active toggle of the group that is on, or null.</summary>
    public static string? getToggleGroupSelName(SceneObject? group) =>
        group == null ? null : group.GetComponentsInChildren<UIToggle>().FirstOrDefault(t => t.Value)?.Name;

    public void submitClick(UIButton? button)
    {
        var where = getToggleGroupSelName(toGroupWhere);
        var gender = getToggleGroupSelName(toGroupGender);
        var other = txtOther?.Text ?? string.Empty;
        if (gender is null)
        {
            showToast(NoGenderToast);
        }
        else if (where is null)
        {
            showToast(NoWhereToast);
        }
        else if (where == OtherAnswer && other.Length == 0)
        {
            showToast(NoOtherToast);
        }
        else
        {
            submitCallback?.Invoke(gender, where, other);
            closeClick(button);
        }
    }

    public void closeClick(UIButton? button)
    {
        if (maskObj != null)
        {
            SceneObject.Destroy(maskObj);
        }

        SceneObject.Destroy(SceneObject);
    }

    public void showToast(string text)
    {
        if (toast == null)
        {
            return;
        }

        toast.SetActive(true);
        if (txtToast != null)
        {
            txtToast.Text = text;
        }

        CallLater(nameof(closeToast), ToastSeconds);
    }

    public void closeToast()
    {
        if (toast != null)
        {
            toast.SetActive(false);
        }
    }

    protected override void OnStart()
    {
        if (ResourceFolder.Load<SceneObject>(MaskResource) is { } mask)
        {
            var parent = SceneObject.Roots.FirstOrDefault(r => r.Name == MaskParentPath.TrimStart('/'));
            maskObj = SceneObject.Clone(mask, parent?.Transform);
        }

        // The scene binds the two buttons to the dialog.
        if (btnSubmit != null)
        {
            EventDelegate.Add(btnSubmit.onClick, () => submitClick(btnSubmit));
        }

        if (btnClose != null)
        {
            EventDelegate.Add(btnClose.onClick, () => closeClick(btnClose));
        }
    }
}
