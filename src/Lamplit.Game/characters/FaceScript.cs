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
        StopTask(routineFace);
        routineFace = StartTask(changeTexture(materialFace, nowFaceControlSO.faceSO, durationFaceTime, loopFace, 0f, 0));
    }

    public void startChangeMouth()
    {
        if (materialMouth is null) return;
        Runtime.Log.Info("mouth_n");
        loopMouth = true;
        StopTask(routineMouth);
        routineMouth = StartTask(changeTexture(materialMouth, nowFaceControlSO?.mouthSO, durationMouthTime, loopMouth, intervalTime, intervalCount));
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
    public IEnumerator changeTexture(Material _material, FaceAsset? _faceSO, float _duration, bool _loop, float _intervalTime, int _intervalCount)
    {
        // A missing asset, an empty one, or one with a missing frame leaves the material as it is.
        if (_faceSO is null || !_faceSO.HasAllFrames) yield break;
        var frames = _faceSO.textures;
        int n = frames.Length;
        int count = 0;
        // One wait object for every step of the sequence: a blink allocates only when it starts.
        var step = new WaitSeconds(_duration);
        while (true)
        {
            setTexture(_material, frames[0]);
            for (int i = 1; i <= n - 1; i++)
            {
                yield return step;
                setTexture(_material, frames[i]);
            }
            for (int i = n - 2; i >= 0; i--)
            {
                yield return step;
                setTexture(_material, frames[i]);
            }
            if (!_loop) yield break;
            count++;
            if (count > _intervalCount)
            {
                yield return new WaitSeconds(Runtime.Random.Range(_intervalTime, _intervalTime + 1f));
                count = Runtime.Random.Range(-5, 1);
            }
            // A one-frame sequence has no waits in its cycle: without this it would run every cycle up to its pause
            // inside one frame (for ever, with a huge interval count), and the game would stop.
            else if (n == 1) yield return null;
        }
    }

    public void setTexture(Material _material, Texture? _texture) => _material.SetTexture(texParamString, _texture);
}
