namespace Lamplit.Engine;

/// <summary>What an <see cref="AudioEvent"/> records.</summary>
public enum AudioEventKind { Play, PlayOneShot, Stop, Volume, Pitch, Loop, Mute, Master }
