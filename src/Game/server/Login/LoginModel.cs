using ProjectApp.Protocol;
using Quenzar;

namespace ProjectApp;

/// <summary>The last processed login answer, for the preferences, the info model and the common services.</summary>
public sealed class LoginModel : BaseModel
{
    /// <summary>The payload of the last processed login answer, shared by reference.</summary>
    public S2C_reg_login_data? loginData;

    /// <summary>That answer counted one login day and one login.</summary>
    public bool isNewUser;

    /// <summary>The device's Unix time when that answer was processed; the session time.</summary>
    public int launchAppTime;

    protected override void OnInit()
    {
    }

    protected override void OnDispose()
    {
    }

    protected override void OnReset()
    {
    }

    protected override void AddListener()
    {
    }

    protected override void RemoveListener()
    {
    }
}
