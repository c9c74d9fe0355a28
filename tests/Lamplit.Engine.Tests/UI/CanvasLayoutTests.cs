/*
 * Checks where UI rectangles end up: the scale a Canvas takes from the screen size, the anchor
 * arithmetic of RectTransform, the order and opacity of the draw list, and the stacking done by
 * VerticalLayout. The first tests call one component on a loose scene object and pass in the
 * screen size or parent rectangle, so no scene runs. The later ones build a scene, set its state,
 * start or step it, and only then read the results. Y grows downwards throughout, so an anchor of
 * y = 1 is the bottom edge.
 */
using System.Numerics;

namespace Lamplit.Engine.Tests.UI;

public class CanvasLayoutTests
{
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(640, 360, 0.5f)]
    public void Canvas_ScalesFromTheReferenceResolution(int w, int h, float scale)
    {
        var c = new SceneObject("c").AddComponent<Canvas>();
        Assert.Equal(scale, c.ScaleFactor(w, h), 4);
        // Screen size divided by scale gives the size in canvas units. These sizes are all 16:9,
        // so both ratios agree and 1920 / 1.5 comes back to 1280, as 1080 / 1.5 does to 720.
        var r = c.CanvasRect(w, h);
        Assert.Equal(1280, r.width, 2);
        Assert.Equal(720, r.height, 2);
    }

    [Fact]
    public void Canvas_AtAnotherAspect_BlendsWidthAndHeight_AndCoversTheScreen()
    {
        var c = new SceneObject("c").AddComponent<Canvas>();
        // 1280x1024: width ratio 1, height ratio 1.4222; match 0.5 takes the geometric mean.
        Assert.Equal(MathF.Sqrt(1024f / 720f), c.ScaleFactor(1280, 1024), 4);
        // At match 0 the width ratio alone counts: 1280 / 1280 = 1. The canvas then keeps all 1024
        // units of height instead of the reference 720.
        c.matchWidthOrHeight = 0;
        Assert.Equal(1, c.ScaleFactor(1280, 1024), 4);
        Assert.Equal(1024, c.CanvasRect(1280, 1024).height, 2);
    }

    /// <summary>
    /// Size is the anchor span times the parent's size, plus sizeDelta; the corner is the anchor
    /// point plus anchoredPosition, less pivot times size. For the last row the width is 1000 - 40
    /// = 960 and x is 100 + 500 - 480 = 120, while y is 50 + 500 - 20 - 160 = 370.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements() => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect in a 1000x500 parent at (100, 50)
        { new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(30, 40), new Rect(110, 70, 30, 40) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new Rect(550, 275, 100, 50) },
        { new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(100, 50), new Rect(990, 490, 100, 50) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(100, 50, 1000, 500) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -20), new(-40, 160), new Rect(120, 370, 960, 160) }, // a bottom panel
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void RectTransform_ResolvesAnchorsPivotPositionAndSize(Vector2 amin, Vector2 amax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        var rt = new SceneObject("e").AddComponent<RectTransform>();
        rt.anchorMin = amin; rt.anchorMax = amax; rt.pivot = pivot; rt.anchoredPosition = pos; rt.sizeDelta = size;
        Assert.Equal(expected, rt.Resolve(new Rect(100, 50, 1000, 500)));
    }

    [Fact]
    public void TransformPositionAndScale_MoveAndScaleTheRectangle()
    {
        var rt = new SceneObject("e").AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(40, 20), new Vector2(0.5f, 0.5f));
        rt.Transform.LocalPosition = new Vector3(5, -5, 9);
        rt.Transform.LocalScale = new Vector3(2, 2, 1);
        // The local position shifts the pivot from (100, 100) to (105, 95), and the scale grows
        // the 40x20 size to 80x40 around that pivot. The corner is therefore (105 - 40, 95 - 20) =
        // (65, 75), and z plays no part.
        Assert.Equal(new Rect(65, 75, 80, 40), rt.Resolve(new Rect(0, 0, 1280, 720)));
    }

    [Fact]
    public void ScreenRect_FollowsTheScreenSize()
    {
        var fx = new UIFixture();
        var panel = fx.Rect("Panel", 0, 0, 0, 0);
        panel.GetComponent<RectTransform>()!.Stretch();
        var child = fx.Rect("Child", 10, 10, 100, 50, panel.Transform);
        // Twice the reference size in both directions gives scale 2, so the canvas rectangle stays
        // as authored while the screen rectangle doubles.
        fx.Runtime.Screen.Width = 2560;
        fx.Runtime.Screen.Height = 1440;
        fx.Start();
        var rt = child.GetComponent<RectTransform>()!;
        Assert.Equal(new Rect(10, 10, 100, 50), rt.CanvasRect);
        Assert.Equal(new Rect(20, 20, 200, 100), rt.ScreenRect);
        Assert.Same(fx.Canvas, rt.Canvas);
    }

    [Fact]
    public void DrawList_FollowsHierarchyAndSortingOrder_SkipsInactiveAndDisabled_AndMultipliesGroups()
    {
        var fx = new UIFixture();
        var back = fx.Image("Back", 0, 0, 100, 100);
        var panel = fx.Rect("Panel", 0, 0, 200, 200);
        // The panel carries a group but no graphic, so it adds no entry of its own to the draw
        // list and acts only on what lies below it.
        var g1 = panel.AddComponent<UIGroup>();
        g1.alpha = 0.5f;
        var inner = fx.Rect("Inner", 0, 0, 100, 100, panel.Transform);
        var g2 = inner.AddComponent<UIGroup>();
        g2.alpha = 0.5f;
        g2.blocksPointer = false;
        var innerImg = inner.AddComponent<Image>();
        var hidden = fx.Image("Hidden", 0, 0, 10, 10);
        hidden.SceneObject.SetActive(false);
        var off = fx.Image("Off", 0, 0, 10, 10);
        off.Enabled = false;
        var over = fx.Scene.CreateObject("Over").AddComponent<Canvas>();
        over.sortingOrder = 5;
        var top = fx.Scene.CreateObject("Top", over.Transform).AddComponent<Image>();
        // The second canvas has order 5 against 1 here, which puts its image last, on top of the
        // fixture's canvas.
        fx.Canvas.sortingOrder = 1;
        fx.Start();

        var list = fx.UI.BuildDrawList();
        // Five images exist; the one on an inactive object and the disabled one are left out.
        Assert.Equal(new UIElement[] { back, innerImg, top }, list.Select(i => i.Element));
        Assert.Equal(1, list[0].Alpha);
        // Nested groups multiply: 0.5 * 0.5 = 0.25. Pointer blocking is lost as soon as one group
        // above the image turns it off, here the inner one.
        Assert.Equal(0.25f, list[1].Alpha);
        Assert.False(list[1].BlocksPointer);
        Assert.True(list[0].BlocksPointer);
        g1.Enabled = false; // a disabled group has no effect
        Assert.Equal(0.5f, fx.UI.BuildDrawList()[1].Alpha);
        g2.alpha = 3; // used clamped
        // With the outer group off, an alpha of 3 counts as 1, so a group can't make its content
        // more than opaque.
        Assert.Equal(1f, fx.UI.BuildDrawList()[1].Alpha);
    }

    [Fact]
    public void AVerticalLayout_StacksItsShownChildrenFromTheTop_KeepingTheirSideways_Placement()
    {
        var host = new HeadlessHost();
        var scene = new Scene("s");
        var list = scene.CreateObject("List");
        list.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(100, 50), new Vector2(300, 400));
        var layout = list.AddComponent<VerticalLayout>();
        layout.spacing = 10;
        layout.padding = 5;
        RectTransform Child(string name, float h, bool shown = true)
        {
            var o = scene.CreateObject(name, list.Transform);
            // The 999 is a y the layout has to overwrite; the 7 is an x it has to leave alone.
            var rt = o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(7, 999), new Vector2(200, h));
            o.SetActive(shown);
            return rt;
        }
        var a = Child("a", 40);
        Child("hidden template", 40, shown: false);
        var b = Child("b", 60);
        host.Runtime.AddScene(scene);
        var c = Child("c", 40); // made during play: placed at the end of the frame
        host.Step();
        var parent = new Rect(100, 50, 300, 400);
        // Stacking starts at 50 + 5 padding = 55. The next child begins at 55 + 40 + 10 = 105 and
        // the last at 105 + 60 + 10 = 175, so the hidden template takes neither height nor
        // spacing. X is 100 + 150 + 7 - 100 = 157 for all three.
        Assert.Equal(new Rect(157, 55, 200, 40), a.Resolve(parent));
        Assert.Equal(new Rect(157, 105, 200, 60), b.Resolve(parent));
        Assert.Equal(new Rect(157, 175, 200, 40), c.Resolve(parent));

        // It runs every frame, so arranging again leaves no garbage.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The step above has already arranged the list, so first-time allocations are not counted.
        // The counter covers this thread only, which keeps tests running in parallel out of the
        // figure.
        for (int i = 0; i < 100; i++) layout.Arrange();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
