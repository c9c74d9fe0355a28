namespace Lamplit.Game.Tests.Commands.Talk;

/// <summary>Builds the pieces a talk line uses: a talk window, a fade screen and a speaking face.</summary>
internal static class TalkPieces
{
    public static TalkUIScript Window(Scene scene, float barFadeTime = 1f / 60f)
    {
        var o = scene.CreateObject("TalkWindow");
        o.AddComponent<UIGroup>();
        var window = o.AddComponent<TalkUIScript>();
        var text = scene.CreateObject("TalkText").AddComponent<TextLabel>();
        text.SceneObject.Transform.SetParent(o.Transform, false);
        window.TalkText = text;
        window.barFadeTime = barFadeTime;
        window.typeDuration = 0.05f;
        return window;
    }

    public static FadeUIScript FadeScreen(Scene scene)
    {
        var o = scene.CreateObject("Fade");
        var group = o.AddComponent<UIGroup>();
        group.alpha = 1;
        o.AddComponent<Image>();
        return o.AddComponent<FadeUIScript>();
    }

    public static (FaceScript face, FaceControlAsset smile, FaceControlAsset worried) Face(Scene scene, string name = "Mina")
    {
        var face = scene.CreateObject(name).AddComponent<FaceScript>();
        face.characterName = name;
        face.materialFace = new Material();
        face.materialMouth = new Material();
        var smile = new FaceControlAsset { Name = "smile", faceTag = "smile", description = "smiling" };
        var worried = new FaceControlAsset { Name = "worried", faceTag = "worried", description = "worried" };
        face.faceControlAssets.AddRange([smile, worried]);
        return (face, smile, worried);
    }

    /// <summary>
    /// A canvas with an arrow button (as the number lock has), a button that cannot be used and a plain picture,
    /// side by side; returns the screen point at the middle of each, and a point over none of them.
    /// </summary>
    public static (Button arrow, Button disabled, Dictionary<string, System.Numerics.Vector2> at) Controls(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
        SceneObject Rect(string name, float x)
        {
            var o = scene.CreateObject(name, canvas.Transform);
            o.AddComponent<RectTransform>().Place(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(x, 100), new System.Numerics.Vector2(80, 80));
            o.AddComponent<Image>();
            return o;
        }
        var arrow = Rect("arrow", 100).AddComponent<Button>();
        var disabled = Rect("disabled", 300).AddComponent<Button>();
        disabled.interactable = false;
        Rect("panel", 500);
        var at = new Dictionary<string, System.Numerics.Vector2>
        {
            ["arrow"] = new(140, 140), ["disabled"] = new(340, 140), ["panel"] = new(540, 140), ["nothing"] = new(900, 600),
        };
        return (arrow, disabled, at);
    }
}
