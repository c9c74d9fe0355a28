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
}
