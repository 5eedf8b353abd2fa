using ProjectApp.Protocol;
using Quenzar;

namespace ProjectApp;

/// <summary>
/// The merged info record of the player's account: invitations, basic values, personal data, histories. The
/// record starts empty, every section null.
/// </summary>
public sealed class InfoModel : BaseModel
{
    public const string ModelName = "InfoModel";

    public S2C_info_data infoData = new();

    public Basic? basic => infoData.basic;

    public Invite? invite => infoData.invite;

    public InviteWakeup? wakeup => infoData.invite_wakeup;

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
