namespace Pageweaver.Narration;

/// <summary>Where the slowed copy of a clip at one speed stands.</summary>
public enum StretchStatus
{
    /// <summary>No one has asked for it yet.</summary>
    Absent,

    /// <summary>Asked for and still being made.</summary>
    Pending,

    /// <summary>Made: <see cref="StretchedClips.For"/> answers at once.</summary>
    Ready,

    /// <summary>The stretch failed (the clip's samples could not be read or slowed); the clip can only be played at its own pace.</summary>
    Failed,
}
