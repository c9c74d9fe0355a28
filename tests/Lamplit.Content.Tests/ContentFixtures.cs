using System.Numerics;

namespace Lamplit.Engine.Tests.Content;

// Types the content tests write in their files. Names start with "Ct" so that they stay unique among the
// types of every test assembly (content files name types by simple class name).

public enum CtMood { Calm, Angry, Sad }

[Flags]
public enum CtFlags { None = 0, Red = 1, Green = 2, Blue = 4 }

public struct CtPair
{
    public int a;
    public float b;
}

/// <summary>A struct that holds references, so that it is copied back once they resolve.</summary>
public struct CtLink
{
    public SceneObject? obj;
    public CtProbe? probe;
    public int weight;
}

[AuthoredRecord]
public sealed class CtCheck
{
    public CtAsset? asset;
    public CtMood mood;
    public CtProbe? probe;
    public string guid = "";
}

public sealed class CtAsset : DataAsset
{
    public string title = "";
    public string guid = "";
    public int initial;
    public CtAsset? parent;
    public List<CtAsset> children = new();
    public Texture? picture;
    public CallbackList onUse = new();

    // Run-time state set by the after-load hook.
    public int current = -1;
    public int hookRuns;
    public string? parentTitleAtHook;
    public int childCountAtHook = -1;

    public void Bump() => current++;

    protected override void OnAfterLoad()
    {
        hookRuns++;
        current = initial;
        parentTitleAtHook = parent?.title;
        childCountAtHook = children.Count;
    }
}

public sealed class CtOtherAsset : DataAsset
{
    public int n;
}

/// <summary>Every kind of value content files can write.</summary>
public sealed class CtValues : Behaviour
{
    public bool flag;
    public int count;
    public long big;
    public float ratio;
    public double precise;
    public byte small;
    public string text = "unset";
    public string? maybeText = "unset";
    public CtMood mood;
    public CtFlags flags;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion rot = Quaternion.Identity;
    public Color color;
    public Color color2;
    public Color color3;
    public CtPair pair = new() { a = 7, b = 8 };
    public CtCheck? check;
    public List<int> numbers = new();
    public string[] words = [];
    public Dictionary<string, float> table = new();
    public List<CtPair> pairs = new();
    public int? maybe = 5;
    public CtMood? maybeMood;
    public Rect rect = new(100, 100, 100, 100);
    public KeyCode key;
    [Authored] private int hidden = 0;
    private int notAuthored = 0;
    public int Hidden => hidden;
    public int NotAuthored => notAuthored;
    public int Property { get; set; }
}

/// <summary>References of each kind, a callback list and a hook that reads another object's field.</summary>
public sealed class CtProbe : Behaviour
{
    public int value;
    public CtProbe? other;
    public SceneObject? obj;
    public Transform? tr;
    public Component? anyComponent;
    public CtAsset? asset;
    public EngineObject? anything;
    public Material? material;
    public Texture? texture;
    public List<CtProbe> probes = new();
    public CtLink link;
    public List<CtCheck> checks = new();
    public CallbackList onUse = new();
    public CallbackList<int> onValue = new();

    public int seenInCreate = -99;
    public readonly List<string> calls = new();

    protected override void OnCreate() => seenInCreate = other?.value ?? -1;

    public void Hit() => calls.Add("Hit");
    public void Add(int n) => value += n;
    public void Scale(float f) => calls.Add($"Scale {f}");
    public void Say(string s) => calls.Add($"Say {s}");
    public void Flag(bool b) => calls.Add($"Flag {b}");
    public void Point(SceneObject o) => calls.Add($"Point {o.Name}");
    public void Use(CtAsset a) => calls.Add($"Use {a.title}");
}

/// <summary>A command-like node: a list of sub-steps (written inline or referenced) and a successor.</summary>
public sealed class CtNode : Behaviour
{
    public List<CtStep> steps = new();
    public CtNode? next;
    public CtStep? single;
}

/// <summary>A behaviour whose guid is a key it may carry in several scenes, as an option does.</summary>
public class CtSharedKey : Behaviour
{
    [Guid(SharedAcrossFiles = true)]
    public string guid = "";
}

public class CtStep : Behaviour
{
    public string text = "";
    public string guid = "";
    public List<CtStep> inner = new();
}

public sealed class CtLoudStep : CtStep
{
    public float volume = 1;
}

public abstract class CtAbstractStep : Behaviour { }

public sealed class CtGuidTagged : Behaviour
{
    [Guid] public string id = "";
    public string label = "";
}

/// <summary>A component whose constructor fails, to check that the fault is reported, not thrown raw.</summary>
public sealed class CtBroken : Behaviour
{
    public CtBroken() { if (Environment.GetEnvironmentVariable("LAMPLIT_NEVER_SET_THIS") is null) throw new InvalidOperationException("no"); }
}

/// <summary>A sound-like asset made by a registered loader.</summary>
public sealed class CtClip : DataAsset
{
    public string? path;
    public long length;
}

public sealed class CtTwin : Behaviour { public int a; }

public static class CtOuter
{
    public sealed class CtInner : Behaviour { public int b; }
}

/// <summary>An asset with a field named "type": its files name the class with a tag.</summary>
public sealed class CtStatus : DataAsset
{
    public string statusName = "";
    public CtMood type;
}

/// <summary>A step with a field named "type".</summary>
public sealed class CtFaceStep : CtStep
{
    public CtAsset? type;
}
