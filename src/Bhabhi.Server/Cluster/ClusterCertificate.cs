using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Orleans.Connections.Security;
using Orleans.Hosting;

namespace Bhabhi.Server.Cluster;

/// <summary>
/// The nodes' proof that they belong: TLS on the silo port in both directions, with the cluster's
/// certificate. A peer is taken only when it shows that same certificate (its thumbprint), so the
/// certificate needs no authority behind it, and a process without its key cannot join the cluster,
/// hold a room name or be sent players.
/// </summary>
internal static class ClusterCertificate
{
    /// <summary>The certificate the options name, or null when none is set (refused in redis mode unless allowed).</summary>
    public static X509Certificate2? Load(ClusterNodeOptions options)
    {
        if (options.Certificate.Length == 0)
        {
            if (options.Mode == ClusterMode.Redis && !options.AllowUnauthenticatedNodes)
                throw new ArgumentException("Room server options: a cluster across machines needs --cluster-certificate (a .pfx every node shares), " +
                                            "or else any process that reaches the silo port joins it; --allow-unauthenticated-nodes true runs without, on a network no one else reaches.");
            return null;
        }
        X509Certificate2 certificate;
        try
        {
            certificate = X509CertificateLoader.LoadPkcs12FromFile(options.Certificate, options.CertificatePassword.Length == 0 ? null : options.CertificatePassword);
        }
        catch (Exception e) when (e is CryptographicException or IOException or UnauthorizedAccessException)
        {
            // The password is never part of the message.
            throw new ArgumentException($"Room server options: the cluster certificate '{options.Certificate}' could not be read ({e.GetType().Name}): wrong file or password?");
        }
        if (!certificate.HasPrivateKey)
            throw new ArgumentException($"Room server options: the cluster certificate '{options.Certificate}' holds no private key; export it with its key (.pfx).");
        return certificate;
    }

    public static void Require(ISiloBuilder silo, X509Certificate2 certificate)
    {
        string thumbprint = certificate.GetCertHashString(HashAlgorithmName.SHA256);
        silo.UseTls(certificate, tls =>
        {
            tls.RemoteCertificateMode = RemoteCertificateMode.RequireCertificate;
            tls.ClientCertificateMode = RemoteCertificateMode.RequireCertificate;
            // The cluster's own certificate, and no other: self-signed is fine, a chain is not asked for.
            tls.RemoteCertificateValidation = (remote, _, errors) =>
                remote is not null && (errors & SslPolicyErrors.RemoteCertificateNotAvailable) == 0
                && string.Equals(remote.GetCertHashString(HashAlgorithmName.SHA256), thumbprint, StringComparison.OrdinalIgnoreCase);
        });
    }
}
