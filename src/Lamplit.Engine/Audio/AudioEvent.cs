namespace Lamplit.Engine;

/// <summary>
/// One thing the game asked of the audio device: a play, a one-shot, a stop, or a change of a source's volume,
/// pitch, looping or mute, or of the master gain.
/// </summary>
/// <param name="Frame">The frame it happened in.</param>
/// <param name="Time">Game time in seconds at the start of that frame.</param>
/// <param name="Kind">What happened.</param>
/// <param name="Source">The source (null for <see cref="AudioEventKind.Master"/>).</param>
/// <param name="Clip">The clip played (plays and one-shots), else the source's clip.</param>
/// <param name="Volume">The source's volume after the event (the master gain for Master).</param>
/// <param name="Pitch">The source's pitch after the event.</param>
/// <param name="Loop">The source's looping after the event.</param>
/// <param name="VolumeScale">The volume scale of a one-shot, else 1.</param>
public readonly record struct AudioEvent(long Frame, double Time, AudioEventKind Kind, AudioSource? Source, AudioClip? Clip, float Volume, float Pitch, bool Loop, float VolumeScale);
