using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Bhabhi.Testing.Network;

/// <summary>A self-signed cluster certificate with its key in a temporary .pfx file, for nodes started by a test.</summary>
public sealed class ClusterCertificateFile : IDisposable
{
    private ClusterCertificateFile(string path, string password)
    {
        Path = path;
        Password = password;
    }

    public string Path { get; }
    public string Password { get; }

    /// <summary>The room server's arguments that give a node this certificate.</summary>
    public string[] Args => ["--cluster-certificate", Path, "--cluster-certificate-password", Password];

    public static ClusterCertificateFile Create(string subject = "bhabhi-test-cluster")
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest($"CN={subject}", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
        string password = Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
        string path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"bhabhi-cluster-{Guid.NewGuid():N}.pfx");
        File.WriteAllBytes(path, certificate.Export(X509ContentType.Pfx, password));
        return new ClusterCertificateFile(path, password);
    }

    public void Dispose()
    {
        try { File.Delete(Path); } catch (IOException) { }
    }
}
