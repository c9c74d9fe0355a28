/*
 * Checks how references written in content files become live objects: assets by path, scene
 * objects and components by object path, included files, inline components, callback targets and
 * class names. Each test writes YAML into its own TempContent, builds a scene with c.Scene or
 * loads through a library, then compares mostly with Assert.Same, because a reference has to lead
 * to the very instance and not to an equal copy. The classes and fields named in the YAML are
 * those of the Ct fixture types, so renaming one there breaks the text here without a compile
 * error.
 */
namespace Lamplit.Engine.Tests.Content;

public class ContentReferenceTests
{
    /// <summary>
    /// One asset is written in three ways: as a bare path, as an {asset: ...} mapping and as a path
    /// starting with ./, and all three have to lead to the same instance. The hook count at the end
    /// shows that the later references did not run its after-load hook again.
    /// </summary>
    [Fact]
    public void AssetReferences_ByPathOrMapping_ShareOneInstance()
    {
        using var c = new TempContent();
        c.Write("events/a.yaml", "type: CtAsset\ntitle: A\n");
        var scene = c.Scene("""
            objects:
              - name: One
                components:
                  - type: CtProbe
                    asset: events/a.yaml
                    anything: {asset: events/a.yaml}
              - name: Two
                components:
                  - type: CtProbe
                    asset: ./events/a.yaml
                    texture: ~
            """);
        var one = scene.Roots[0].GetComponent<CtProbe>()!;
        var two = scene.Roots[1].GetComponent<CtProbe>()!;
        Assert.Equal("A", one.asset!.title);
        Assert.Same(one.asset, one.anything);
        Assert.Same(one.asset, two.asset);
        Assert.Null(two.texture);
        Assert.Equal(1, one.asset.hookRuns);
    }

    /// <summary>
    /// Root lists Child and Child names Root as its parent, so neither can be finished before the
    /// other exists. The loader has to hand out an instance that is still being filled and hold
    /// back the hooks until the whole circle has its fields.
    /// </summary>
    [Fact]
    public void AssetsThatReferToEachOther_GetTheSameInstances_AndHooksRunOnceAllFieldsAreSet()
    {
        using var c = new TempContent();
        c.Write("events/root.yaml", """
            type: CtAsset
            title: Root
            children:
              - events/child.yaml
            """);
        c.Write("events/child.yaml", """
            type: CtAsset
            title: Child
            parent: events/root.yaml
            children: []
            """);
        var lib = c.Library();
        // Asking for the child first means that the root is reached through the child's parent
        // field; the next call then has to return that same root instead of reading the file
        // again.
        var child = lib.LoadAsset<CtAsset>("events/child.yaml");
        var root = lib.LoadAsset<CtAsset>("events/root.yaml");
        Assert.Same(root, child.parent);
        Assert.Same(child, root.children.Single());
        Assert.Equal((1, 1), (root.hookRuns, child.hookRuns));
        // The child's hook ran after the parent (which was still loading when the child was read) had its fields.
        Assert.Equal("Root", child.parentTitleAtHook);
        // childCountAtHook starts at -1, so 1 shows both that the root's hook ran and that its
        // list was already filled at that moment.
        Assert.Equal(1, root.childCountAtHook);
    }

    /// <summary>
    /// First points at objects written below it and Table points back up at First, so the order of
    /// objects in the file must not matter to how references resolve.
    /// </summary>
    [Fact]
    public void ObjectAndComponentReferences_ResolveForwardAndBackward()
    {
        using var c = new TempContent();
        var scene = c.Scene("""
            objects:
              - name: First
                components:
                  - type: CtProbe
                    other: {object: "Room/Table"}
                    obj: {object: Room}
                    tr: {object: "Room/Table"}
                    anyComponent: {object: "Room/Table", type: CtValues}
                    probes:
                      - {object: "Room/Table", type: CtProbe}
                      - {object: First}
              - name: Room
                children:
                  - name: Table
                    components:
                      - type: CtValues
                      - type: CtProbe
                        value: 7
                        other: {object: First}
            """);
        var first = scene.Find("First")!.GetComponent<CtProbe>()!;
        var table = scene.Find("Room/Table")!;
        // No type is written in this reference, so the type of the field chooses the component:
        // Table has CtValues first, yet a CtProbe field gets the CtProbe. In the same way, obj
        // receives the object itself and tr its Transform.
        Assert.Same(table.GetComponent<CtProbe>(), first.other);
        Assert.Same(scene.Find("Room"), first.obj);
        Assert.Same(table.Transform, first.tr);
        // The field is declared as plain Component, which would fit anything on Table; the type in
        // the mapping is what selects CtValues.
        Assert.Same(table.GetComponent<CtValues>(), first.anyComponent);
        Assert.Equal([table.GetComponent<CtProbe>()!, first], first.probes);
        Assert.Same(first, table.GetComponent<CtProbe>()!.other);
    }

    /// <summary>
    /// A path starting with ./ begins at the object that carries the component, and each ../ climbs
    /// one level. From the root Lamp, ../Desk/Lamp goes up to the root level and down through Desk;
    /// from Desk/Lamp, ../../Lamp climbs to Desk, then to the root level, and takes the root Lamp.
    /// </summary>
    [Fact]
    public void RelativePaths_StartFromTheObjectThatOwnsTheField()
    {
        using var c = new TempContent();
        var scene = c.Scene("""
            objects:
              - name: Lamp
                components:
                  - type: CtProbe
                    obj: {object: ./Shade}
                    other: {object: ../Desk/Lamp}
                children:
                  - name: Shade
              - name: Desk
                children:
                  - name: Lamp
                    components:
                      - type: CtProbe
                        other: {object: "../../Lamp"}
            """);
        var lamp = scene.Find("Lamp")!.GetComponent<CtProbe>()!;
        Assert.Same(scene.Find("Lamp/Shade"), lamp.obj);
        var deskLamp = scene.Find("Desk/Lamp")!.GetComponent<CtProbe>()!;
        // Both objects are called Lamp, so a search by bare name could return the owner itself;
        // the two probes have to point at each other.
        Assert.Same(deskLamp, lamp.other);
        Assert.Same(lamp, deskLamp.other);
    }

    [Fact]
    public void Includes_InsertObjectsInPlace_AndReferencesCrossFilesBothWays()
    {
        using var c = new TempContent();
        c.Write("prefabs/desk.yaml", """
            objects:
              - name: Desk
                components:
                  - type: CtProbe
                    value: 3
                    other: {object: "Main"}
                children:
                  - include: prefabs/drawer.yaml
            """);
        c.Write("prefabs/drawer.yaml", """
            objects:
              - name: Drawer
                components:
                  - type: CtProbe
                    value: 4
            """);
        var scene = c.Scene("""
            objects:
              - name: Before
              - include: prefabs/desk.yaml
              - name: Main
                components:
                  - type: CtProbe
                    other: {object: "Desk/Drawer"}
              - include: prefabs/drawer.yaml
            """);
        // The roots of an included file take the place of the include entry, so Desk comes second
        // and the Drawer of the last include comes last.
        Assert.Equal(["Before", "Desk", "Main", "Drawer"], scene.Roots.Select(r => r.Name));
        var main = scene.Find("Main")!.GetComponent<CtProbe>()!;
        // Desk/Drawer exists only through the include nested in desk.yaml, and 4 is the value set
        // in drawer.yaml.
        Assert.Equal(4, main.other!.value);
        // desk.yaml names Main, which it does not contain itself, so the path has to be looked up
        // in the finished scene and not within the included file.
        Assert.Same(main, scene.Find("Desk")!.GetComponent<CtProbe>()!.other);
        // drawer.yaml is included twice, and each include makes objects of its own; only assets
        // are shared between the places that name them.
        Assert.NotSame(scene.Roots[3], scene.Find("Desk/Drawer"));
    }

    /// <summary>
    /// An entry with a type but no object makes a new component on the object that owns the list,
    /// while an entry with an object refers to a component that is defined elsewhere.
    /// </summary>
    [Fact]
    public void InlineSubComponents_LandOnTheObjectThatOwnsTheList()
    {
        using var c = new TempContent();
        var scene = c.Scene("""
            objects:
              - name: Talk
                components:
                  - type: CtNode
                    steps:
                      - type: CtStep
                        text: one
                      - {type: CtLoudStep, text: two, volume: 0.5}
                      - type: CtStep
                        text: outer
                        inner:
                          - {type: CtStep, text: nested}
                      - {object: "Other", type: CtStep}
                    single: {type: CtStep, text: alone}
                    next: {object: Other}
              - name: Other
                components:
                  - type: CtNode
                    steps:
                      - {type: CtStep, text: elsewhere}
            """);
        var talk = scene.Find("Talk")!;
        var node = talk.GetComponent<CtNode>()!;
        Assert.Equal(["one", "two", "outer", "elsewhere"], node.steps.Select(s => s.text));
        // The first three entries are inline; the fourth belongs to Other and is therefore left
        // out of this check.
        Assert.All(node.steps.Take(3), s => Assert.Same(talk, s.SceneObject));
        Assert.Equal(0.5f, ((CtLoudStep)node.steps[1]).volume);
        // Nesting does not change the owner: a step written inside another step still becomes a
        // component of Talk.
        Assert.Same(talk, node.steps[2].inner.Single().SceneObject);
        Assert.Equal("nested", node.steps[2].inner.Single().text);
        // single is written after steps, so its component comes last in the order checked below.
        // The five inline parts are one, two, outer, nested and alone; outer comes before nested
        // because an owner precedes its parts at each level.
        Assert.Same(talk, node.single!.SceneObject);
        // The owner first, then the inline parts in the order they were written.
        Assert.Equal(["Transform", "CtNode", "CtStep", "CtLoudStep", "CtStep", "CtStep", "CtStep"], talk.Components.Select(x => x.GetType().Name));
        Assert.Same(scene.Find("Other")!.GetComponent<CtNode>(), node.next);
        // A reference written before the inline component it names (on another object) still finds it.
        Assert.Same(scene.Find("Other")!.GetComponent<CtNode>()!.steps.Single(), node.steps[3]);
    }

    /// <summary>
    /// CtLink is a struct, so filling in a copy of it changes nothing in the probe. Its resolved
    /// references have to be stored back into the link field, or obj and probe would stay null
    /// beside a correct weight.
    /// </summary>
    [Fact]
    public void ReferencesInsideStructsAndRecords_AreFilledIn()
    {
        using var c = new TempContent();
        c.Write("events/e.yaml", "type: CtAsset\ntitle: E\n");
        var scene = c.Scene("""
            objects:
              - name: A
                components:
                  - type: CtProbe
                    link: {obj: {object: B}, probe: {object: B}, weight: 2}
                    checks:
                      - asset: events/e.yaml
                        mood: Sad
                        probe: {object: B}
                      - ~
              - name: B
                components:
                  - type: CtProbe
                    value: 9
            """);
        var a = scene.Find("A")!.GetComponent<CtProbe>()!;
        var b = scene.Find("B")!;
        Assert.Same(b, a.link.obj);
        Assert.Same(b.GetComponent<CtProbe>(), a.link.probe);
        Assert.Equal(2, a.link.weight);
        Assert.Equal("E", a.checks[0].asset!.title);
        Assert.Equal(CtMood.Sad, a.checks[0].mood);
        Assert.Equal(9, a.checks[0].probe!.value);
        // A ~ entry stays in the list as null, so the positions in the list still match those in
        // the file.
        Assert.Null(a.checks[1]);
    }

    /// <summary>
    /// The key inside arg (int, float, string, bool, object or asset) says which kind of value is
    /// passed, and it has to fit the parameter of the named method on the target.
    /// </summary>
    [Fact]
    public void CallbackBindings_InvokeTheBoundMethodsAfterLoad()
    {
        using var c = new TempContent();
        c.Write("events/e.yaml", "type: CtAsset\ntitle: E\ninitial: 1\n");
        var scene = c.Scene("""
            objects:
              - name: Button
                components:
                  - type: CtProbe
                    onUse:
                      - {target: {object: Door, type: CtProbe}, method: Hit}
                      - {target: {object: Door, type: CtProbe}, method: Add, arg: {int: 5}}
                      - {target: {object: Door, type: CtProbe}, method: Scale, arg: {float: 0.5}}
                      - {target: {object: Door, type: CtProbe}, method: Say, arg: {string: "open"}}
                      - {target: {object: Door, type: CtProbe}, method: Flag, arg: {bool: true}}
                      - {target: {object: Door, type: CtProbe}, method: Point, arg: {object: Button}}
                      - {target: {object: Door, type: CtProbe}, method: Use, arg: {asset: events/e.yaml}}
                      - {target: {object: Door}, method: SetActive, arg: {bool: false}}
                      - {target: events/e.yaml, method: Bump}
                    onValue:
                      - target: {object: Door, type: CtProbe}
                        method: Hit
              - name: Door
                components:
                  - type: CtProbe
            """);
        var button = scene.Find("Button")!.GetComponent<CtProbe>()!;
        var door = scene.Find("Door")!;
        var probe = door.GetComponent<CtProbe>()!;
        button.onUse.Invoke();
        // Nine methods are bound, but only six write to calls: Add changes value, SetActive acts
        // on the Door object and Bump on the asset. The six appear in the order in which they were
        // written.
        Assert.Equal(["Hit", "Scale 0.5", "Say open", "Flag True", "Point Button", "Use E"], probe.calls);
        Assert.Equal(5, probe.value);
        // This target names no component type, so SetActive is called on the scene object itself.
        Assert.False(door.ActiveSelf);
        // Bump raised current on the instance that the scene holds. In the instance loaded here,
        // current is what the after-load hook copied from initial, which is 1.
        var asset = c.Library().LoadAsset<CtAsset>("events/e.yaml");
        Assert.Equal(1, asset.current); // a separate library loads its own instance
        int got = 0;
        button.onValue.AddListener(v => got = v);
        button.onValue.Invoke(4);
        Assert.Equal(4, got);
        // Hit takes no parameter, so a callback that carries an int can also be bound to a method
        // without one. The last entry before this Invoke was "Use E", so a "Hit" at the end can
        // only come from it.
        Assert.Equal("Hit", probe.calls[^1]);
    }

    /// <summary>
    /// Each object reads the other's value in OnCreate, so whichever hook runs first needs the
    /// fields of both objects to be set already.
    /// </summary>
    [Fact]
    public void Hooks_RunOnlyAfterEveryFieldIsSet()
    {
        using var c = new TempContent();
        c.Write("scenes/s.yaml", """
            objects:
              - name: Reader
                components:
                  - type: CtProbe
                    other: {object: Later}
              - name: Later
                components:
                  - type: CtProbe
                    value: 42
                    other: {object: Reader}
            """);
        var host = new HeadlessHost();
        // Attaching the library makes it the scene source of the runtime, which is how
        // LoadScene("s") comes to read scenes/s.yaml.
        c.Library().AttachTo(host.Runtime);
        host.Runtime.LoadScene("s");
        var reader = host.Runtime.FindObject("Reader")!.GetComponent<CtProbe>()!;
        var later = host.Runtime.FindObject("Later")!.GetComponent<CtProbe>()!;
        // Reader stands before Later in the file, yet it has to see 42 and not the 0 that value
        // holds until the file's number is set.
        Assert.Equal(42, reader.seenInCreate);
        // 0 is the value that Reader never sets in the file. A result of -1 would mean that other
        // was still null, and -99 that OnCreate had not run.
        Assert.Equal(0, later.seenInCreate);
    }

    [Fact]
    public void SceneBuilding_RunsNoBehaviourHooks()
    {
        using var c = new TempContent();
        var scene = c.Scene("objects:\n  - name: A\n    components:\n      - type: CtProbe\n        other: {object: A}\n");
        // -99 is the initial value of the field. Had OnCreate run, it would be 0, since other
        // points at the probe itself; building a scene makes the objects but leaves the hooks to
        // the runtime that loads it.
        Assert.Equal(-99, scene.Roots[0].GetComponent<CtProbe>()!.seenInCreate);
        Assert.False(scene.IsLoaded);
    }

    [Fact]
    public void NamedComponentType_PrefersThatTypeItself_AndDotIsTheOwningObject()
    {
        using var c = new TempContent();
        var scene = c.Scene("""
            objects:
              - name: N
                components:
                  - type: CtLoudStep
                    text: derived
                  - type: CtStep
                    text: exact
                  - type: CtProbe
                    anyComponent: {object: ., type: CtStep}
                    other: {object: ., type: CtProbe}
                    obj: {object: .}
              - name: M
                components:
                  - type: CtLoudStep
                    text: only derived
                  - type: CtProbe
                    anyComponent: {object: "../M", type: CtStep}
            """);
        var n = scene.Find("N")!.GetComponent<CtProbe>()!;
        // CtLoudStep derives from CtStep and is written first on N, so taking the first component
        // that fits would give "derived". A component of exactly the named type has to win.
        Assert.Equal("exact", ((CtStep)n.anyComponent!).text);
        Assert.Same(n, n.other);
        Assert.Same(scene.Find("N"), n.obj);
        // M has no component that is exactly a CtStep, so the derived one is accepted. The path
        // ../M climbs from M to the root level and comes back down to M.
        Assert.Equal("only derived", ((CtStep)scene.Find("M")!.GetComponent<CtProbe>()!.anyComponent!).text);
    }

    /// <summary>
    /// Two classes are called CtTwin, so the simple name cannot choose between them. The message
    /// has to give both full names, because those are what an author can write instead.
    /// </summary>
    [Fact]
    public void TypeNames_SharedByTwoClasses_MustBeWrittenInFull()
    {
        using var c = new TempContent();
        c.Write("scenes/twin.yaml", "objects:\n  - name: A\n    components:\n      - type: CtTwin\n");
        var e = Assert.Throws<ContentException>(() => c.Library().LoadScene("twin"));
        Assert.Contains("'CtTwin' is ambiguous", e.Message);
        Assert.Contains("'Lamplit.Engine.Tests.Content.Other.CtTwin'", e.Message);
        Assert.Contains("'Lamplit.Engine.Tests.Content.CtTwin'", e.Message);

        var scene = c.Scene("""
            objects:
              - name: A
                components:
                  - type: Lamplit.Engine.Tests.Content.Other.CtTwin
                    z: 1
                  - type: Lamplit.Engine.Tests.Content.CtOuter+CtInner
                    b: 2
                  - type: Lamplit.Engine.Tests.Content.CtOuter.CtInner
                  - type: CtInner
            """);
        // z is the field set under the full name, so reading 1 from this class shows that the
        // namespace chose the right twin.
        Assert.Equal(1, scene.Roots[0].GetComponent<Other.CtTwin>()!.z);
        // The last three entries name one nested class in three ways: with a plus sign as
        // reflection writes it, with a dot as C# source does, and by its simple name, which is not
        // ambiguous here.
        Assert.Equal(3, scene.Roots[0].GetComponents<CtOuter.CtInner>().Count);
    }

    /// <summary>
    /// Normally the key type names the class, which leaves no way to set a field that is itself
    /// called type. Once a tag names the class, type is read as an ordinary field, in block form,
    /// in flow form and at the top of an asset file.
    /// </summary>
    [Fact]
    public void ATagNamesTheClass_SoThatAFieldCalledTypeCanBeSet()
    {
        using var c = new TempContent();
        c.Write("events/e.yaml", "type: CtAsset\ntitle: Face\n");
        c.Write("status/tired.yaml", "!CtStatus\nstatusName: Tired\ntype: Sad\n");
        var scene = c.Scene("""
            objects:
              - name: Talk
                components:
                  - !CtFaceStep
                    type: events/e.yaml
                    text: listed
                  - type: CtNode
                    steps:
                      - !CtFaceStep
                        text: inline
                        type: events/e.yaml
                      - !CtFaceStep {type: ~, text: flow}
                      - !CtStep
                  - type: CtProbe
                    anyComponent: {type: CtProbe, asset: events/e.yaml}
            """);
        var status = c.Library().LoadAsset<CtStatus>("status/tired.yaml");
        Assert.Equal(("Tired", CtMood.Sad), (status.statusName, status.type));
        var talk = scene.Find("Talk")!;
        var listed = talk.GetComponent<CtFaceStep>()!;
        Assert.Equal(("listed", "Face"), (listed.text, listed.type!.title));
        var steps = talk.GetComponent<CtNode>()!.steps;
        // The third step is a bare !CtStep without any fields; it still makes a component, which
        // keeps its default text.
        Assert.Equal(["inline", "flow", ""], steps.Select(x => x.text));
        Assert.Equal("Face", ((CtFaceStep)steps[0]).type!.title);
        Assert.Null(((CtFaceStep)steps[1]).type);
        // The exact type is compared because a CtFaceStep is a CtStep too and would pass a looser
        // check.
        Assert.Equal(typeof(CtStep), steps[2].GetType());
        // Without a tag, type still names the class, so this mapping makes a second CtProbe on
        // Talk. GetComponent returns the listed probe, as owners come before their inline parts,
        // and its anyComponent is the new one.
        Assert.Equal("Face", ((CtProbe)talk.GetComponent<CtProbe>()!.anyComponent!).asset!.title);
    }
}
