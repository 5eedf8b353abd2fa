/*
 * Checks that writing the test certificate over a damaged file leaves one readable PEM file and
 * nothing else. Each test instance gets its own temporary folder, which Dispose removes with its
 * contents.
 */
using System.Security.Cryptography.X509Certificates;
using GameServer;

namespace GameServer.Tests;

/// <summary>The certificate file a starting client reads is always whole: it is replaced, never written in place.</summary>
public sealed class CertificateFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quenzar-server-cert-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void WritingOverAHalfWrittenFileLeavesOneWholeCertificateAndNoTemporaryFile()
    {
        File.WriteAllText(Path.Combine(folder, TestCertificate.FileName), "-----BEGIN CERTIFICATE-----\nMIIB");
        using var certificate = TestCertificate.Create();

        var path = TestCertificate.WritePem(certificate, folder);

        // GetFiles lists the whole folder, so a leftover temporary file fails here just as a
        // missing certificate does.
        Assert.Equal([TestCertificate.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
        using var read = X509CertificateLoader.LoadCertificateFromFile(path);
        Assert.Equal(certificate.Thumbprint, read.Thumbprint);
    }
}
