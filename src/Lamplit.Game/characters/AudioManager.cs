/// <summary>
/// The single player of short sound effects (three sources used in turn) and of background music (one looping
/// source). Reached through <see cref="Instance"/>, which makes one when the scene has none.
/// </summary>
public class AudioManager : Behaviour
{
    // Kept per runtime, so that two games in one process (tests) do not share it.
    protected static AudioManager? instance
    {
        get => PerRuntime<AudioManager>.Value;
        set => PerRuntime<AudioManager>.Value = value;
    }

    public List<AudioSource> SourceSE = new();
    public AudioSource? SourceBGM;
    public const int createSE = 3;
    public int counterSE;

    public static AudioManager Instance
    {
        get
        {
            if (PerRuntime<AudioManager>.Live() is null) create();
            return instance!;
        }
    }

    public static void create()
    {
        var rt = Runtime.Current;
        var obj = rt.CreateObject("AudioManager");
        rt.KeepAlive(obj);
        instance = obj.AddComponent<AudioManager>();
    }

    protected override void OnCreate()
    {
        for (int i = 0; i < createSE; i++) SourceSE.Add(SceneObject.AddComponent<AudioSource>());
        SourceBGM = SceneObject.AddComponent<AudioSource>();
        SourceBGM.Loop = true;
    }

    public void playSE(AudioClip? _audioClip, float _volume)
    {
        // A manager found in the scene before it was ever active has no sources yet.
        if (SourceSE.Count == 0)
        {
            Log.Warning($"AudioManager on '{SceneObject.Name}': no effect sources (the object has not been active yet)");
            return;
        }
        if (counterSE < 0 || counterSE >= SourceSE.Count) counterSE = 0;
        var source = SourceSE[counterSE];
        if (source.Alive())
        {
            source.Volume = _volume;
            source.PlayOneShot(_audioClip);
        }
        counterSE++;
        if (counterSE >= SourceSE.Count) counterSE = 0;
    }

    public void playBGM(AudioClip? _audioClip, float _volume)
    {
        if (SourceBGM.Gone())
        {
            Log.Warning($"AudioManager on '{SceneObject.Name}': no music source (the object has not been active yet)");
            return;
        }
        SourceBGM.Volume = _volume;
        SourceBGM.Clip = _audioClip;
        SourceBGM.Stop();
        SourceBGM.Play();
    }

    public void stopBGM()
    {
        if (SourceBGM.Alive()) SourceBGM.Stop();
    }
}
