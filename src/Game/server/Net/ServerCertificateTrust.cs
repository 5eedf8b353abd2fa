using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Quenzar;

/// <summary>
/// TLS certificate check of the game-server socket: the platform's validation, plus exactly one extra
/// certificate (the local server's self-signed one) when a setting names it. Nothing else is ever accepted.
/// </summary>
public sealed class ServerCertificateTrust
{
    private readonly byte[]? pinnedSha256;

    private ServerCertificateTrust(byte[]? pinnedSha256) => this.pinnedSha256 = pinnedSha256;

    /// <summary>Only what the platform's validation accepts.</summary>
    public static ServerCertificateTrust Platform { get; } = new(null);

    /// <summary>The platform's validation, and also the certificate in this PEM or DER file.</summary>
    public static ServerCertificateTrust WithCertificateFile(string path)
    {
        using var certificate = X509CertificateLoader.LoadCertificateFromFile(path);
        return new ServerCertificateTrust(certificate.GetCertHash(HashAlgorithmName.SHA256));
    }

    /// <summary>The check for a connection to <paramref name="host"/>, as the socket's validation callback.</summary>
    public RemoteCertificateValidationCallback For(string host) => (_, certificate, _, errors) => Validate(host, certificate, errors);

    /// <summary>
    /// Accepts a certificate that validates, or the pinned one when its only fault is the unknown issuer
    /// chain and it is within its validity dates and names <paramref name="host"/>; a name mismatch reported
    /// by the platform is never accepted.
    /// </summary>
    public bool Validate(string host, X509Certificate? certificate, SslPolicyErrors errors)
    {
        if (errors == SslPolicyErrors.None)
        {
            return true;
        }

        var fault = errors.ToString();
        if (errors == SslPolicyErrors.RemoteCertificateChainErrors && IsPinned(certificate))
        {
            using var pinned = X509CertificateLoader.LoadCertificate(certificate!.GetRawCertData());
            fault = PinnedFault(host, pinned, WallClock.Now);
            if (fault is null)
            {
                return true;
            }
        }

        LogUtil.LogErrorFormat("[WSNetMgr]Server certificate refused: {0} {1}", fault, certificate?.Subject ?? "none");
        return false;
    }

    // The pin stands in for the missing chain only: the dates and the name still hold for the pinned certificate.
    private static string? PinnedFault(string host, X509Certificate2 certificate, DateTime now)
    {
        if (now < certificate.NotBefore)
        {
            return "not valid before " + certificate.NotBefore.ToString("u", System.Globalization.CultureInfo.InvariantCulture);
        }

        if (now > certificate.NotAfter)
        {
            return "expired " + certificate.NotAfter.ToString("u", System.Globalization.CultureInfo.InvariantCulture);
        }

        return certificate.MatchesHostname(host) ? null : "not issued for " + host;
    }

    private bool IsPinned(X509Certificate? certificate) =>
        pinnedSha256 is not null && certificate is not null
        && CryptographicOperations.FixedTimeEquals(certificate.GetCertHash(HashAlgorithmName.SHA256), pinnedSha256);
}
