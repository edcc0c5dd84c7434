namespace Pageweaver.TestSupport;

/// <summary>
/// A throwaway PostgreSQL cluster with TLS on, its certificate signed by an authority made for it
/// (<see cref="PostgresServer.AuthorityFile"/>), taking network connections over TLS only; a class fixture.
/// </summary>
public sealed class EncryptedPostgresServer : PostgresServer
{
    /// <summary>Starts the cluster; a failure is kept in <see cref="PostgresServer.Unavailable"/>, never thrown.</summary>
    public EncryptedPostgresServer()
        : base(encrypted: true)
    {
    }
}
