/*
 * Opens its own short connection to the server, apart from the client's, and turns what the TLS
 * handshake shows into a reason in words. Explain connects, asks for encryption unless TLS starts
 * at once, and begins a handshake whose validation callback hands the certificate to Judge. Judge
 * tests trust and name separately, using UntrustedBy when a root certificate file is set and the
 * platform's own verdict otherwise; Describe and NamesOf word the findings. The callback refuses
 * whatever Judge finds, so the result leaves through a captured variable and the handshake is not
 * meant to complete.
 */
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Npgsql;

namespace Pageweaver.Analytics;

/// <summary>
/// Finds out why a server was refused for a verified link, after the client refused it: asks the server for
/// encryption as a PostgreSQL client does, then looks at the certificate it offers, against the same root and name the
/// client checked. Only explains a refusal; whether to connect is the client's decision alone.
/// </summary>
internal static class ServerCertificateCheck
{
    // The PostgreSQL protocol's request to begin TLS: the message's length (8), then the code 1234.5679.
    private static readonly byte[] SslRequest = [0, 0, 0, 8, 0x04, 0xD2, 0x16, 0x2F];

    /// <summary>Why the server <paramref name="secured"/> names cannot be verified; null when nothing wrong is found or it cannot be reached.</summary>
    public static SyncException? Explain(NpgsqlConnectionStringBuilder secured)
    {
        // Only the first listed host is probed, so the reason speaks for that one alone.
        var host = SyncSecurity.HostsOf(secured.Host).FirstOrDefault() ?? string.Empty;
        // A Timeout of 0 or less becomes 10 seconds, so the probe has a finite limit. It bounds
        // the connect and each read or write separately, not the whole probe.
        var timeout = TimeSpan.FromSeconds(secured.Timeout > 0 ? secured.Timeout : 10);
        try
        {
            using var client = new TcpClient();
            // Wait answers false when time runs out; a refused connection throws
            // AggregateException instead, which the outer catch turns into null.
            if (!client.ConnectAsync(host, secured.Port).Wait(timeout))
            {
                return null;
            }

            var stream = client.GetStream();
            stream.ReadTimeout = stream.WriteTimeout = (int)timeout.TotalMilliseconds;
            // With direct negotiation TLS starts with the first byte, so sending the request would
            // break the handshake.
            if (secured.SslNegotiation != SslNegotiation.Direct)
            {
                stream.Write(SslRequest);
                var answer = stream.ReadByte();
                if (answer == 'N')
                {
                    return new SyncException("the server offers no encryption", "server offers no encryption");
                }

                // Anything but 'S', including -1 for a closed stream, tells nothing about the
                // certificate, so no reason is given.
                if (answer != 'S')
                {
                    return null;
                }
            }

            SyncException? reason = null;
            using var tls = new SslStream(stream, leaveInnerStreamOpen: true);
            var options = new SslClientAuthenticationOptions
            {
                TargetHost = host,
                RemoteCertificateValidationCallback = (_, certificate, chain, errors) =>
                {
                    // The certificate is judged inside the callback, where the presented chain and
                    // the platform's errors are at hand.
                    reason = Judge(host, certificate as X509Certificate2, chain, errors, secured.RootCertificate);
                    return false;
                },
            };
            try
            {
                tls.AuthenticateAsClient(options);
            }
            catch (AuthenticationException)
            {
                // Refused by the check above, as it always is: the reason is what was wanted.
            }

            // Still null when Judge found nothing wrong or the handshake failed before the
            // callback ran.
            return reason;
        }
        catch (Exception e) when (e is SocketException or IOException or AggregateException or AuthenticationException)
        {
            return null;
        }
    }

    private static SyncException? Judge(string host, X509Certificate2? certificate, X509Chain? presented, SslPolicyErrors errors, string? rootCertificate)
    {
        if (certificate is null || errors.HasFlag(SslPolicyErrors.RemoteCertificateNotAvailable))
        {
            return new SyncException("the server offers no certificate", "certificate not trusted");
        }

        var reasons = new List<string>();
        // With a root file set, the platform's chain error is ignored, because it was reached
        // without that root; the chain is built anew.
        var untrusted = rootCertificate is { Length: > 0 } root
            ? UntrustedBy(certificate, presented, root)
            : errors.HasFlag(SslPolicyErrors.RemoteCertificateChainErrors) ? Describe(presented, "any of this machine's trusted certificates") : null;
        if (untrusted is not null)
        {
            reasons.Add("the server's certificate is not trusted: " + untrusted);
        }

        if (errors.HasFlag(SslPolicyErrors.RemoteCertificateNameMismatch))
        {
            reasons.Add($"the server's certificate does not match its name: it is for {NamesOf(certificate)}, not {host}");
        }

        // Both findings are joined with "; ", but the short form names one: an expired certificate
        // with the wrong name gives "certificate not trusted".
        return reasons.Count == 0 ? null : new SyncException(string.Join("; ", reasons), untrusted is null ? "name does not match" : "certificate not trusted");
    }

    private static string? UntrustedBy(X509Certificate2 certificate, X509Chain? presented, string rootCertificate)
    {
        var roots = new X509Certificate2Collection();
        try
        {
            roots.ImportFromPemFile(rootCertificate);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            return $"the root certificate {rootCertificate} cannot be read";
        }

        using var chain = new X509Chain();
        // Only the roots from the file count here, not the machine's own.
        chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        chain.ChainPolicy.CustomTrustStore.AddRange(roots);
        chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        if (presented is not null)
        {
            // The presented certificates help link the server's certificate to a root; being in
            // ExtraStore gives them no trust.
            foreach (var element in presented.ChainElements)
            {
                chain.ChainPolicy.ExtraStore.Add(element.Certificate);
            }
        }

        return chain.Build(certificate) ? null : Describe(chain, "the root certificate " + rootCertificate);
    }

    private static string Describe(X509Chain? chain, string trusted)
    {
        // Merges the chain's flags into one value, so the order of the tests below decides:
        // NotTimeValid with UntrustedRoot is reported as expired.
        var status = chain?.ChainStatus.Select(s => s.Status).Aggregate(X509ChainStatusFlags.NoError, (all, one) => all | one) ?? X509ChainStatusFlags.NoError;
        if (status.HasFlag(X509ChainStatusFlags.NotTimeValid))
        {
            return "it has expired or is not valid yet";
        }

        return status.HasFlag(X509ChainStatusFlags.UntrustedRoot) || status.HasFlag(X509ChainStatusFlags.PartialChain)
            ? "it is not signed by " + trusted
            : $"its chain does not hold ({status})";
    }

    private static string NamesOf(X509Certificate2 certificate)
    {
        var alternatives = certificate.Extensions.OfType<X509SubjectAlternativeNameExtension>().FirstOrDefault();
        // The simple name is used only when the alternative-name extension is absent; an extension
        // without DNS names or addresses gives "no name".
        var names = alternatives is null
            ? [certificate.GetNameInfo(X509NameType.SimpleName, forIssuer: false)]
            : alternatives.EnumerateDnsNames().Concat(alternatives.EnumerateIPAddresses().Select(a => a.ToString())).ToList();
        return names.Count == 0 ? "no name" : string.Join(", ", names);
    }
}
