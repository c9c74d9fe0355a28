/// <summary>Plays a named sound on a model with a little random pitch (bound to animation events).</summary>
public class SoundPlayerScript : Behaviour
{
    [AuthoredRecord]
    public class SoundObject
    {
        public string soundType = "";
        public AudioClip? audioClip;
        /// <summary>
        /// Half-width of the random pitch band around 1: 0.1 gives 0.9 to 1.1, and 0 leaves the
        /// pitch at 1.
        /// </summary>
        public float pitchRange;
    }

    public AudioSource? audioSource;
    public SoundObject[] soundObjects = [];

    protected override void OnStart() => audioSource = GetComponent<AudioSource>();

    public void playSound(string _type)
    {
        foreach (var so in soundObjects)
        {
            // An entry without a clip is passed over like one of another name, so a later entry
            // with the same name can still play. The first playable match ends the search, and an
            // unknown name does nothing.
            if (so is null || so.soundType != _type || so.audioClip.Gone()) continue;
            if (audioSource.Gone())
            {
                Log.Warning($"SoundPlayerScript on '{SceneObject.Name}': no audio source to play '{_type}' on");
                return;
            }
            audioSource.Pitch = Runtime.Random.Range(1 - so.pitchRange, 1 + so.pitchRange);
            audioSource.PlayOneShot(so.audioClip);
            return;
        }
    }
}
