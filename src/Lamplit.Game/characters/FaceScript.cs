using System.Collections;

/// <summary>
/// Animates a character's eyes and mouth by swapping the textures of two face materials: a blink at random
/// intervals, and a looping mouth movement while the character talks.
/// </summary>
public class FaceScript : Behaviour
{
    /// <summary>The name shown in talk-node descriptions.</summary>
    public string characterName = "";

    /// <summary>The controls that changeFace(tag) searches, in order.</summary>
    public List<FaceControlAsset> faceControlAssets = new();

    public FaceControlAsset? nowFaceControlSO;
    public string texParamString = Material.MainTexture;

    public Material? materialFace;
    public float durationFace = 5f;
    public float durationFaceTime = 0.05f;
    public float yuragiFace = 2f;
    public bool loopFace;
    public float countFace;
    public FrameTask? routineFace;

    public Material? materialMouth;
    public float durationMouthTime = 0.025f;
    public bool loopMouth;
    public float intervalTime = 2f;
    public int intervalCount = 8;
    public FrameTask? routineMouth;

    // The sequences the two tasks run, started again for each blink and each line: a blink allocates nothing.
    private TextureSequence? faceSequence, mouthSequence;

    protected override void OnStart() => resetCount();

    protected override void OnFrame() => face();

    public void changeFace(FaceControlAsset? _faceControlSO)
    {
        if (_faceControlSO is null || _faceControlSO == nowFaceControlSO) return;
        nowFaceControlSO = _faceControlSO;
        resetCount();
        startChangeFace();
    }

    public void changeFace(string? _faceTag)
    {
        string tag = string.IsNullOrEmpty(_faceTag) ? "nomal" : _faceTag;
        foreach (var control in faceControlAssets)
        {
            if (control is null || control.faceTag != tag) continue;
            nowFaceControlSO = control;
            resetCount();
            startChangeFace();
            return;
        }
    }

    public void resetCount() => countFace = durationFace + Runtime.Random.Range(-yuragiFace, yuragiFace);

    public void face()
    {
        countFace -= Time.DeltaTime;
        if (countFace < 0)
        {
            resetCount();
            startChangeFace();
        }
    }

    public void startChangeFace()
    {
        if (nowFaceControlSO is null || materialFace is null) return;
        var sequence = Again(ref faceSequence).Begin(materialFace, nowFaceControlSO.faceSO, durationFaceTime, loopFace, 0f, 0);
        StopTask(routineFace);
        routineFace = StartTask(sequence, routineFace);
    }

    public void startChangeMouth()
    {
        if (materialMouth is null) return;
        Runtime.Log.Info("mouth_n");
        loopMouth = true;
        var sequence = Again(ref mouthSequence).Begin(materialMouth, nowFaceControlSO?.mouthSO, durationMouthTime, loopMouth, intervalTime, intervalCount);
        StopTask(routineMouth);
        routineMouth = StartTask(sequence, routineMouth);
    }

    public void endChangeMouth()
    {
        StopTask(routineMouth);
        routineMouth = null;
        if (materialMouth is null) return;
        loopMouth = false;
        if (nowFaceControlSO?.mouthSO is { textures: [{ } rest, ..] }) setTexture(materialMouth, rest);
    }

    /// <summary>Plays one sequence forward and back (A, B, C, B, A), repeating while looping with a pause every so many cycles.</summary>
    public IEnumerator changeTexture(Material _material, FaceAsset? _faceSO, float _duration, bool _loop, float _intervalTime, int _intervalCount) =>
        new TextureSequence(this).Begin(_material, _faceSO, _duration, _loop, _intervalTime, _intervalCount);

    // The sequence a task ran, to run again once it has ended (one still playing is left to its task). A copy of
    // this script made by Instantiate starts out with the original's, and makes its own.
    private TextureSequence Again(ref TextureSequence? kept)
    {
        if (kept is null || kept.Playing || kept.Face != this) kept = new TextureSequence(this);
        return kept;
    }

    /// <summary>
    /// The steps of <see cref="changeTexture"/> as a routine that can be begun again: one wait object for every step,
    /// one for the pause, and none made while it plays.
    /// </summary>
    private sealed class TextureSequence(FaceScript face) : IEnumerator, IDisposable
    {
        private Material material = null!;
        private FaceAsset? faceSO;
        private bool loop;
        private float intervalTime;
        private int intervalCount;
        private Texture[] frames = [];
        private int n, count, i;
        private WaitSeconds? step;
        private readonly WaitSeconds pause = new(0f);
        private object? current;

        // Where MoveNext goes on: 0 not yet begun, 1 after a step forward, 2 after a step back, 3 after the pause,
        // 4 after a frame's wait, -1 ended.
        private int at = -1;

        public TextureSequence Begin(Material _material, FaceAsset? _faceSO, float _duration, bool _loop, float _intervalTime, int _intervalCount)
        {
            (material, faceSO, loop, intervalTime, intervalCount) = (_material, _faceSO, _loop, _intervalTime, _intervalCount);
            (step ??= new WaitSeconds(_duration)).Seconds = _duration;
            current = null;
            at = 0;
            return this;
        }

        public object? Current => current;

        /// <summary>The script whose materials and random numbers it uses.</summary>
        public FaceScript Face => face;

        /// <summary>Begun and not yet ended, finished or disposed (its task still holds it).</summary>
        public bool Playing => at != -1;

        public bool MoveNext()
        {
            current = null;
            switch (at)
            {
                case 0:
                    // A missing asset, an empty one, or one with a missing frame leaves the material as it is.
                    if (faceSO is null || !faceSO.HasAllFrames) return End();
                    frames = faceSO.textures;
                    n = frames.Length;
                    count = 0;
                    goto Cycle;
                case 1:
                    face.setTexture(material, frames[i]);
                    i++;
                    goto Forward;
                case 2:
                    face.setTexture(material, frames[i]);
                    i--;
                    goto Back;
                case 3:
                    count = face.Runtime.Random.Range(-5, 1);
                    goto Cycle;
                case 4:
                    goto Cycle;
                default:
                    return false;
            }

        Cycle:
            face.setTexture(material, frames[0]);
            i = 1;
        Forward:
            if (i <= n - 1) return Wait(step, 1);
            i = n - 2;
        Back:
            if (i >= 0) return Wait(step, 2);
            if (!loop) return End();
            count++;
            if (count > intervalCount)
            {
                pause.Seconds = face.Runtime.Random.Range(intervalTime, intervalTime + 1f);
                return Wait(pause, 3);
            }
            // A one-frame sequence has no waits in its cycle: without this it would run every cycle up to its pause
            // inside one frame (for ever, with a huge interval count), and the game would stop.
            if (n == 1) return Wait(null, 4);
            goto Cycle;
        }

        private bool Wait(object? what, int resumeAt)
        {
            current = what;
            at = resumeAt;
            return true;
        }

        private bool End()
        {
            at = -1;
            frames = [];
            return false;
        }

        public void Reset() => throw new NotSupportedException("a face sequence is begun again with Begin");

        public void Dispose() => End();
    }

    public void setTexture(Material _material, Texture? _texture) => _material.SetTexture(texParamString, _texture);
}
