using MyCommands;

/// <summary>The three-digit number lock opened by number objects.</summary>
public class NumberUIScript : SingletonBehaviour<NumberUIScript>
{
    public TextLabel?[] texts = new TextLabel?[3];
    protected int[] nums = new int[3];
    protected int[] anss = [];
    protected Action? startAction;
    protected Action? endAction;
    protected CallbackList? okAction;
    public AudioClip? okClip;
    public AudioClip? upClip;
    public AudioClip? downClip;

    private bool opened;

    /// <summary>Runs the wrong-number talk script; tests replace it to watch the call.</summary>
    internal Action<string>? talkRunner;

    protected override void OnStart()
    {
        // The lock starts closed. A lock opened before its first frame (or authored inactive and opened by
        // setNum, whose activation queues this hook) stays open.
        if (!opened) SceneObject.SetActive(false);
    }

    public void setNum(int[] anss, CallbackList? okAction, Action? startAction, Action? endAction)
    {
        opened = true;
        for (int i = 0; i < nums.Length; i++)
        {
            nums[i] = 0;
            textSet(LabelAt(i), 0);
        }
        SceneObject.SetActive(true);
        this.anss = anss ?? [];
        this.okAction = okAction;
        this.startAction = startAction;
        this.endAction = endAction;
        startAction?.Invoke();
    }

    public void addNum(int i)
    {
        if (!ValidDigit(i, nameof(addNum))) return;
        nums[i] = nums[i] >= 9 ? 0 : nums[i] + 1;
        textSet(LabelAt(i), nums[i]);
        if (upClip.Alive()) AudioManager.Instance.playSE(upClip, 0.2f);
    }

    public void subtractNum(int i)
    {
        if (!ValidDigit(i, nameof(subtractNum))) return;
        nums[i] = nums[i] <= 0 ? 9 : nums[i] - 1;
        textSet(LabelAt(i), nums[i]);
        if (downClip.Alive()) AudioManager.Instance.playSE(downClip, 0.2f);
    }

    public void check()
    {
        for (int i = 0; i < nums.Length; i++)
        {
            // Too few expected digits can never match: treated as a wrong number.
            if (i >= anss.Length || nums[i] != anss[i])
            {
                runTalk("num_ng");
                return;
            }
        }
        if (okClip.Alive()) AudioManager.Instance.playSE(okClip, 0.2f);
        okAction?.Invoke();
    }

    public void close()
    {
        endAction?.Invoke();
        SceneObject.SetActive(false);
    }

    public void textSet(TextLabel? text, int i)
    {
        if (text.Alive()) text.text = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The digits shown, for tests and screens.</summary>
    internal IReadOnlyList<int> Digits => nums;

    private TextLabel? LabelAt(int i) => i < texts.Length ? texts[i] : null;

    private bool ValidDigit(int i, string what)
    {
        if (i >= 0 && i < nums.Length) return true;
        Log.Error($"NumberUIScript.{what}: digit {i} does not exist; expected 0 to {nums.Length - 1}");
        return false;
    }

    private void runTalk(string message)
    {
        if (talkRunner is not null) talkRunner(message);
        else MyCommandExecuter.Instance.ExecuteTalkCommand(message, null, null);
    }
}
