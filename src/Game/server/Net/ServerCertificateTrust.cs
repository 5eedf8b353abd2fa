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

    /// <summary>
    /// Accepts a certificate that validates, or the pinned one when its only fault is the unknown issuer
    /// chain; a name mismatch is never accepted.
    /// </summary>
    public bool Validate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        if (errors == SslPolicyErrors.None)
        {
            return true;
        }

        if (errors == SslPolicyErrors.RemoteCertificateChainErrors && pinnedSha256 is not null && certificate is not null
            && CryptographicOperations.FixedTimeEquals(certificate.GetCertHash(HashAlgorithmName.SHA256), pinnedSha256))
        {
            return true;
        }

        LogUtil.LogErrorFormat("[WSNetMgr]Server certificate refused: {0} {1}", errors, certificate?.Subject ?? "none");
        return false;
    }
}
