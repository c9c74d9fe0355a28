using MyCommands;
using System.Collections;
using System.Globalization;
using System.Numerics;

/// <summary>
/// The window that shows one item: its translated name and description and its 3D model. It opens on a pick-up
/// (the item manager) and from the inventory list, and grows open over its first frames.
/// </summary>
public class ItemDetailUIScript : SingletonBehaviour<ItemDetailUIScript>
{
    public SceneObject? detailObject;
    public TextLabel? nameText;
    public SceneObject? renderObject;
    public TextLabel? detailText;
    public Image? windowImage;
    public Vector2 defaultSize;
    public int step = 10;
    public AudioClip? audioClip;
    protected ItemAsset? itemSO;

    private bool sized, opened;

    /// <summary>The item shown last.</summary>
    public ItemAsset? ItemSO => itemSO;

    protected override void OnStart()
    {
        TakeDefaultSize();
        // Closed until setDetail; a window opened before its first frame stays open.
        if (!opened && detailObject.Alive()) detailObject.SetActive(false);
    }

    private void TakeDefaultSize()
    {
        if (sized) return;
        sized = true;
        var rect = WindowRect;
        if (rect is not null) defaultSize = rect.sizeDelta;
    }

    private RectTransform? WindowRect => windowImage.Alive() ? windowImage.GetComponent<RectTransform>() : null;

    public void setDetail(ItemAsset itemSO)
    {
        if (itemSO.Gone()) return;
        // Opened before the first frame (a pick-up in the frame the scene starts): the full size is taken now.
        TakeDefaultSize();
        opened = true;
        this.itemSO = itemSO;
        if (detailObject.Alive()) detailObject.SetActive(true);
        if (audioClip.Alive()) AudioManager.Instance.playSE(audioClip, 0.03f);
        if (SceneObject.ActiveInHierarchy) StartTask(showWindow());
        var importer = CSVImporter.Instance;
        if (nameText.Alive()) nameText.text = importer is null ? itemSO.ItemName : importer.getValue(itemSO.guid, 0, itemSO.ItemName);
        if (itemSO.templateObject.Alive() && renderObject.Alive())
        {
            foreach (var child in renderObject.Transform.Children.ToArray())
                if (child.SceneObject.ActiveSelf) Runtime.DestroyNow(child.SceneObject);
            Runtime.Instantiate(itemSO.templateObject, renderObject.Transform);
        }
        if (detailText.Alive()) detailText.text = importer is null ? itemSO.description : importer.getValue(itemSO.guid, 1, itemSO.description);
    }

    /// <summary>The use button: closes the window and offers its item to the open memo, or says it cannot be used here.</summary>
    public void useItem()
    {
        if (detailObject.Alive()) detailObject.SetActive(false);
        var memo = PerRuntime<MemoUIScript>.Live();
        if (memo is not null && memo.on)
        {
            Log.Info("UseItem");
            if (itemSO.Alive() && memo.checkItem(itemSO)) return;
            MyCommandExecuter.Instance.ExecuteTalkCommand("item_none02", null, null);
            return;
        }
        Log.Info("not UseItem");
        MyCommandExecuter.Instance.ExecuteTalkCommand("item_none01", null, null);
    }

    /// <summary>Grows the window from half its current size to its full size, by 1/step of it each frame.</summary>
    public IEnumerator showWindow()
    {
        var rect = WindowRect;
        if (rect is null) yield break;
        rect.sizeDelta *= 0.5f;
        Log.Info("w:" + Text(defaultSize));
        int steps = Math.Max(step, 1);
        while (Vector2.DistanceSquared(rect.sizeDelta, defaultSize) >= 1e-10f)
        {
            var size = rect.sizeDelta;
            float x = Math.Clamp(size.X + defaultSize.X / steps, 0, Math.Max(defaultSize.X, 0));
            float y = Math.Clamp(size.Y + defaultSize.Y / steps, 0, Math.Max(defaultSize.Y, 0));
            Log.Info("w2:" + x.ToString(CultureInfo.InvariantCulture) + "/" + y.ToString(CultureInfo.InvariantCulture));
            rect.sizeDelta = new Vector2(x, y);
            yield return null;
        }
        yield return null;
    }

    private static string Text(Vector2 v) =>
        "(" + v.X.ToString("F2", CultureInfo.InvariantCulture) + ", " + v.Y.ToString("F2", CultureInfo.InvariantCulture) + ")";
}
