/*
 * Drives the item detail window and the inventory list frame by frame and checks what ends up on
 * screen. The nested Screens fixture builds both without starting them, so a test can fill the
 * inventory or open the window before any frame runs. setDetail fills the window, plays its sound,
 * swaps the model under the holder and begins a growth that goes on as the host steps. The list
 * makes its buttons from an inactive template, one per held item, and a click on a button leads
 * back to the detail window.
 */
using System.Numerics;
using static Lamplit.Game.Tests.State.StateWorld;

namespace Lamplit.Game.Tests.UI;

public class ItemScreensTests
{
    /// <summary>An item detail window (400 x 300) with a model holder, and an inventory list over three items.</summary>
    private sealed class Screens : WindowFixture
    {
        public readonly ItemDetailUIScript Detail;
        public readonly RectTransform WindowRect;
        public readonly SceneObject Holder;
        public readonly ItemListUIScript List;
        /// <summary>
        /// Letter gets neither a model nor a description below, while Key and Wick get a model
        /// each; the test of model replacement depends on that difference.
        /// </summary>
        public readonly ItemAsset Letter = Item("Edgar's note"), Key = Item("Brass key"), Wick = Item("Spare wick");
        public readonly AudioClip Open = AudioClip.Create("open", new float[10], 1, 8000);

        public Screens()
        {
            var root = Panel("ItemDetail");
            Detail = root.AddComponent<ItemDetailUIScript>();
            var window = Panel("Window", root.Transform, 400, 200, 400, 300);
            Detail.detailObject = window;
            Detail.windowImage = window.AddComponent<Image>();
            WindowRect = window.GetComponent<RectTransform>()!;
            Detail.nameText = Panel("Name", window.Transform).AddComponent<TextLabel>();
            Detail.detailText = Panel("Text", window.Transform).AddComponent<TextLabel>();
            Holder = Scene.CreateObject("ModelHolder");
            Detail.renderObject = Holder;
            Detail.audioClip = Open;
            Key.templateObject = Model("key model");
            Wick.templateObject = Model("wick model");
            Key.description = "Heavy, warm from the pocket.";

            var listObject = Panel("List");
            List = listObject.AddComponent<ItemListUIScript>();
            List.itemContentSO = Items(Letter, Key, Wick);
            var template = Button("ItemButton", listObject.Transform, 0, 0);
            var b = template.SceneObject.AddComponent<ItemListButtonScript>();
            b.button = template;
            b.iconImage = template.GetComponent<Image>();
            b.itemNameText = template.SceneObject.AddComponent<TextLabel>();
            // The template is switched off, so an active button in the list has to be a copy that
            // the list switched on.
            template.SceneObject.SetActive(false);
            List.templateButton = b;
        }

        private SceneObject Model(string name)
        {
            // A separate scene keeps the templates out of the scene under test, so they are not
            // mixed up with the copies under the holder.
            var templates = new Scene("templates");
            return templates.CreateObject(name);
        }

        public Vector2 Size => WindowRect.sizeDelta;
    }

    [Fact]
    public void TheWindowStartsClosed_AndOpensOnTheItem_WithNameTextSoundAndModel()
    {
        var s = new Screens();
        s.Start();
        Assert.False(s.Detail.detailObject!.ActiveSelf);
        Assert.Equal(new Vector2(400, 300), s.Detail.defaultSize);

        s.Detail.setDetail(s.Key);
        Assert.True(s.Detail.detailObject.ActiveSelf);
        Assert.Equal("Brass key", s.Detail.nameText!.text);
        Assert.Equal("Heavy, warm from the pocket.", s.Detail.detailText!.text);
        var shot = Assert.Single(s.Audio.OfKind(AudioEventKind.PlayOneShot));
        Assert.Same(s.Open, shot.Clip);
        Assert.Equal(0.03f, shot.Volume);
        Assert.Equal(["key model"], s.Holder.Transform.Children.Select(c => c.SceneObject.Name));
    }

    [Fact]
    public void ANewModelReplacesTheShownOne_AndAnItemWithoutOneLeavesIt()
    {
        var s = new Screens();
        s.Start();
        s.Detail.setDetail(s.Key);
        s.Detail.setDetail(s.Wick);
        // No frame runs in between, so the key model must already have left the holder's children
        // when setDetail returns.
        Assert.Equal(["wick model"], s.Holder.Transform.Children.Select(c => c.SceneObject.Name));
        s.Detail.setDetail(s.Letter);
        Assert.Equal(["wick model"], s.Holder.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Equal("Edgar's note", s.Detail.nameText!.text);
    }

    [Fact]
    public void TheWindowGrowsOpen_From06InTheFrameItOpens_ToFullSizeFourFramesLater()
    {
        var s = new Screens();
        s.Start();
        s.Detail.setDetail(s.Key);
        // Opening halves the size and takes one step of a tenth of full size at once: 400 x 300
        // becomes 200 x 150, then 240 x 180.
        Assert.Equal(new Vector2(240, 180), s.Size);
        var sizes = new List<Vector2>();
        for (int i = 0; i < 5; i++) { s.Host.Step(); sizes.Add(s.Size); }
        // Each frame adds 40 x 30, so the widths run 280, 320, 360, 400 and full size falls on
        // index 3. Index 4 shows that the growth stops there.
        Assert.Equal(new Vector2(400, 300), sizes[3]);
        Assert.Equal(new Vector2(400, 300), sizes[4]);
        Assert.Equal(new Vector2(280, 210), sizes[0]);
        Assert.Contains("w:(400.00, 300.00)", s.Log("w:"));
        Assert.Equal(["w2:240/180", "w2:280/210", "w2:320/240", "w2:360/270", "w2:400/300"], s.Log("w2:"));
    }

    [Fact]
    public void OpeningAgainWhileGrowing_RunsTwoGrowths_ThatStillEndAtFullSize()
    {
        var s = new Screens();
        s.Start();
        s.Detail.setDetail(s.Key);
        s.Host.Step(); // 280 wide
        s.Detail.setDetail(s.Wick); // halved to 140, then one step to 180
        Assert.Equal(180, s.Size.X, 3);
        s.Host.Step(); // both tasks add 40
        Assert.Equal(260, s.Size.X, 3);
        // At 80 a frame the width would run 260, 340, 420, so the exact size at the end shows that
        // two growths together do not overshoot for good.
        s.Host.Run(6);
        Assert.Equal(new Vector2(400, 300), s.Size);
    }

    [Fact]
    public void APickUpBeforeTheWindowsFirstFrame_KeepsItOpen_AtItsAuthoredSize()
    {
        var s = new Screens();
        // The scene is added without a step, so setDetail comes before the window's first frame.
        // The closing that normally happens at the start must not undo it.
        s.Runtime.AddScene(s.Scene);
        s.Detail.setDetail(s.Key);
        s.Host.Run(6);
        Assert.True(s.Detail.detailObject!.ActiveSelf);
        Assert.Equal(new Vector2(400, 300), s.Size);
    }

    [Fact]
    public void TheList_ShowsOneButtonPerHeldItem_InListOrder_AndAButtonOpensTheWindow()
    {
        var s = new Screens();
        s.Letter.add(1);
        s.Wick.add(2);
        s.Key.add(1);
        s.Key.add(-1); // used up: held once, not now
        s.Start();
        Assert.Equal(["Edgar's note", "Spare wick"], s.List.buttons.Select(b => b.itemNameText!.text));
        Assert.All(s.List.buttons, b => Assert.True(b.SceneObject.ActiveSelf));

        // Wick drops to 0 and Key rises to 1, so after setItemList reads the counts again, Key
        // stands in the place Wick had.
        s.Wick.add(-2);
        s.Key.add(1);
        s.List.setItemList();
        // A frame passes before the children are counted; the replaced buttons must be gone by
        // then, or the count would exceed three.
        s.Host.Step();
        Assert.Equal(["Edgar's note", "Brass key"], s.List.buttons.Select(b => b.itemNameText!.text));
        Assert.Equal(3, s.List.SceneObject.Transform.ChildCount); // the template and two buttons

        s.List.buttons[1].button!.Click();
        Assert.Same(s.Key, s.Detail.ItemSO);
    }
}
