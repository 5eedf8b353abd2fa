using System.Text.RegularExpressions;
using Quenzar;

namespace ProjectApp;

/// <summary>Checks of phone-number and e-mail input.</summary>
public sealed class CheckMgr : BaseMgr<CheckMgr>
{
    public const string EmailPattern = @"^\w+([-+.]\w+)*@\w+([-.]\w+)*\.\w+([-.]\w+)*$";

    // The pattern's nested repeats can backtrack for long on crafted input; a bounded match refuses such input.
    private static readonly Regex Email = new(EmailPattern, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(200));

    public bool CheckPhone(string? phone) => phone is not null && !phone.Contains('@', StringComparison.Ordinal) && phone.Trim().Length > 0;

    public bool IsEmail(string email)
    {
        try
        {
            return Email.IsMatch(email);
        }
        catch (RegexMatchTimeoutException)
        {
            LogUtil.LogError("[CheckMgr]IsEmail: the text took too long to check and is refused");
            return false;
        }
    }
}
