namespace Pageweaver.Analytics;

/// <summary>How far a sync's link to its server is protected, from the connection settings alone.</summary>
public enum SyncProtection
{
    /// <summary>Encrypted, with the server's certificate checked against a trusted root and its name.</summary>
    Verified,

    /// <summary>A server on this machine: nothing leaves it, so neither encryption nor a certificate is asked for.</summary>
    Loopback,

    /// <summary>Encrypted, but the server is not made sure of: anyone on the path could pose as it.</summary>
    NotVerified,

    /// <summary>Encryption is not required: anyone on the path could read the records.</summary>
    NotEncrypted,
}
