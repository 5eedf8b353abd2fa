namespace Quenzar;

/// <summary>A platform social-login result; its JSON keys are the field names, in this order.</summary>
public sealed class FirebaseUserInfo
{
    public bool isSuccess;
    public string? type;
    public string? id;
    public string? nick;
    public string? icon;
    public string? sex;
    public string? mobile;
    public string? email;
    public string? firebase_token;
}
