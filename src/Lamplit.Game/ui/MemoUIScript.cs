/// <summary>
/// The memo screen: a memo's title and text, a button for offering items when the memo takes any, and a toggle
/// that hides the panel to show the scene behind it without closing the screen. While it is open the item window's
/// use button offers its item here.
/// </summary>
public class MemoUIScript : SingletonBehaviour<MemoUIScript>
{
    protected MemoAsset? memoSO;
    public TextLabel? memoTitleText;
    public TextLabel? memoText;
    public bool on;
    public AudioClip? showClip;
    public AudioClip? itemClip;
    public bool hide;
    public UIGroup? hideCanvasGroup;
    public TextLabel? hideButtonText;
    public GlobalVariableStringAsset? hideSO;
    public GlobalVariableStringAsset? showSO;
    public Button? itemButton;
    public GameEvent? openGameEvent;
    public GameEvent? closeGameEvent;
    protected Action? startAction;
    protected Action? endAction;
    protected CallbackList? addAction;

    // Set by the first setMemo: a screen opened before its own first frame is not closed by it.
    private bool opened;

    /// <summary>The memo shown last.</summary>
    public MemoAsset? MemoSO => memoSO;

    protected override void OnStart()
    {
        if (!opened) offUI();
    }

    public void setMemo(MemoAsset memoSO, CallbackList? addAction, Action? startAction, Action? endAction)
    {
        if (memoSO.Gone())
        {
            Log.Warning("MemoUIScript: setMemo was given no memo; the screen stays as it is");
            return;
        }
        if (on) offUI();
        opened = true;
        if (showClip.Alive()) AudioManager.Instance.playSE(showClip, 0.2f);
        this.addAction = addAction;
        this.startAction = startAction;
        this.endAction = endAction;
        startAction?.Invoke();
        if (openGameEvent.Alive()) openGameEvent.Raise();
        this.memoSO = memoSO;
        if (itemButton.Alive()) itemButton.SceneObject.SetActive(memoSO.memoItemCount(false) > 0);
        on = true;
        var importer = CSVImporter.Instance;
        if (memoTitleText.Alive()) memoTitleText.text = importer is null ? memoSO.memoName : importer.getValue(memoSO.guid, 0, memoSO.memoName);
        if (memoText.Alive()) memoText.text = importer is null ? memoSO.memo : importer.getValue(memoSO.guid, 1, memoSO.memo);
        SceneObject.SetActive(true);
    }

    /// <summary>Closes the screen (the close button); the panel is shown again for the next memo.</summary>
    public void offUI()
    {
        endAction?.Invoke();
        if (closeGameEvent.Alive()) closeGameEvent.Raise();
        on = false;
        SceneObject.SetActive(false);
        if (hide) hideUI();
    }

    /// <summary>Hides the panel, or shows it again (the toggle button); its label names what the next press does.</summary>
    public void hideUI()
    {
        if (hide)
        {
            hide = false;
            if (hideCanvasGroup.Alive())
            {
                hideCanvasGroup.alpha = 1;
                hideCanvasGroup.blocksPointer = true;
            }
            if (hideButtonText.Alive()) hideButtonText.text = changeString(hideSO, "HIDE");
        }
        else
        {
            hide = true;
            if (hideCanvasGroup.Alive())
            {
                hideCanvasGroup.alpha = 0;
                hideCanvasGroup.blocksPointer = false;
            }
            if (hideButtonText.Alive()) hideButtonText.text = changeString(showSO, "SHOW");
        }
    }

    /// <summary>The translation of a label's key, or <paramref name="def"/> when no key is set.</summary>
    public string changeString(GlobalVariableStringAsset? gsso, string def)
    {
        if (gsso.Gone()) return def;
        var importer = CSVImporter.Instance;
        return importer is null ? def : importer.getValue(gsso.guid, 0, def);
    }

    /// <summary>Offers an item to the open memo; true when the memo took it.</summary>
    public bool checkItem(ItemAsset itemSO)
    {
        if (!on || memoSO.Gone() || !memoSO.checkItem(itemSO)) return false;
        if (itemClip.Alive()) AudioManager.Instance.playSE(itemClip, 0.1f);
        addAction?.Invoke();
        return true;
    }
}
