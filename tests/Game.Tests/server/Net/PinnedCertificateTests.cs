/*
 * Tests how a server certificate pinned by file is judged when the platform cannot build a chain
 * for it. Each test crafts a self-signed certificate, writes it to a temporary folder, loads it
 * into a ServerCertificateTrust and calls Validate with chosen policy errors, so no connection is
 * made. Pinning excuses only the chain error: dates, host name and the identity of the certificate
 * must still match.
 */
using System.Net;
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Quenzar;

namespace Game.Tests.Hostile;

/// <summary>The pinned server certificate stands in for a missing chain only: its dates and its name still hold.</summary>
[Collection("Engine")]
public sealed class PinnedCertificateTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quenzar-cert-").FullName;
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Columns: a label for the failure message, the start and end of validity in days from now,
    /// the host asked for, and whether it is accepted. For example, -30 and -1 describe a
    /// certificate that ran out yesterday.
    /// </summary>
    public static TheoryData<string, int, int, string, bool> Cases => new()
    {
        { "sound, by address", -1, 30, "127.0.0.1", true },
        { "sound, by name", -1, 30, "localhost", true },
        { "expired", -30, -1, "127.0.0.1", false },
        { "not yet valid", 1, 30, "127.0.0.1", false },
        { "another host", -1, 30, "game.example.org", false },
        { "another address", -1, 30, "10.0.0.7", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void APinnedCertificateIsAcceptedOnlyWithinItsDatesAndForItsHost(string why, int fromDays, int toDays, string host, bool accepted)
    {
        using var certificate = Craft(fromDays, toDays);
        var trust = Pin(certificate);

        // Only a chain error is passed in, even for a wrong host or date, so Validate has to find
        // those faults in the certificate itself.
        Assert.True(accepted == trust.Validate(host, certificate, SslPolicyErrors.RemoteCertificateChainErrors), why);
        // A refusal must leave an error line, and an acceptance must leave none.
        Assert.Equal(!accepted, log.Errors.Any(line => line.StartsWith("[WSNetMgr]Server certificate refused: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void ANameMismatchOrAnotherCertificateIsNeverAccepted()
    {
        using var pinned = Craft(-1, 30);
        // Same names and dates but a new key, so only the identity of the certificate can tell it
        // from the pinned one.
        using var other = Craft(-1, 30);
        var trust = Pin(pinned);

        // Even the pinned certificate is refused once the platform also reports a name mismatch.
        Assert.False(trust.Validate("127.0.0.1", pinned, SslPolicyErrors.RemoteCertificateChainErrors | SslPolicyErrors.RemoteCertificateNameMismatch));
        Assert.False(trust.Validate("127.0.0.1", other, SslPolicyErrors.RemoteCertificateChainErrors));
        // Without a pinned file the platform's verdict decides: a chain error refuses, and no
        // error accepts.
        Assert.False(ServerCertificateTrust.Platform.Validate("127.0.0.1", pinned, SslPolicyErrors.RemoteCertificateChainErrors));
        Assert.True(ServerCertificateTrust.Platform.Validate("127.0.0.1", other, SslPolicyErrors.None));
    }

    private static X509Certificate2 Craft(int fromDays, int toDays)
    {
        using var key = ECDsa.Create();
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256);
        // The certificate names the loopback address and localhost, the two hosts the accepted
        // rows use.
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        var now = DateTimeOffset.Now;
        return request.CreateSelfSigned(now.AddDays(fromDays), now.AddDays(toDays));
    }

    private ServerCertificateTrust Pin(X509Certificate2 certificate)
    {
        // A fresh file name lets one test pin several certificates in the same folder.
        var path = Path.Combine(folder, Guid.NewGuid().ToString("N") + ".crt");
        // Writes only the public certificate as PEM; the private key is not exported.
        File.WriteAllText(path, certificate.ExportCertificatePem());
        return ServerCertificateTrust.WithCertificateFile(path);
    }
}
