/*
 * Turns a parsed scene file into live objects, with faults collected in the shared ReadScope so
 * that one load can report many. Build walks the file through ReadFileObjects, ReadObjectList and
 * ReadObjectItem, which either makes an object or goes back to ReadFileObjects for an include.
 * ReadComponents adds components with their fields unread and queues them in pending; Build reads
 * those fields after the walk, then lets the scope run its fixups and checks. Pending and the
 * include stack are not cleared by Build, so an instance serves one load.
 */
namespace Lamplit.Engine;

/// <summary>
/// Builds a scene from its file in three steps: every object and listed component is made (includes expanded in
/// place), then every component's fields are read (inline sub-components are added to the object that owns the
/// list), then references between objects are resolved and callback bindings checked. No hook runs here.
/// </summary>
internal sealed class SceneReader(ContentLibrary library, ReadScope scope)
{
    /// <summary>
    /// Both the accepted keys and the list shown in messages. "include" is left out because
    /// ReadObjectItem sends such items elsewhere; it is added only when suggesting a correction.
    /// </summary>
    private static readonly string[] ObjectKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "model", "components", "children"];

    /// <summary>
    /// Each entry keeps the reader made for its object, because that reader knows which file the
    /// fields came from when a fault is reported later.
    /// </summary>
    private readonly List<(Component component, YMap map, ValueReader reader, SceneObject owner)> pending = new();
    /// <summary>
    /// Files being read now, outermost first; a file found here again would include itself.
    /// </summary>
    private readonly List<string> includeStack = new();
    /// <summary>
    /// Trees by normalized path, so a prefab included ten times is parsed once but still makes new
    /// objects each time. A null value records an empty file.
    /// </summary>
    private readonly Dictionary<string, YNode?> parsed = new(StringComparer.Ordinal);

    public Scene Build(string file)
    {
        var scene = scope.Scene!;
        var root = library.ParseFile(file, null, null);
        includeStack.Add(file);
        ReadFileObjects(root, file, null, null);
        // Inline components met here are read at once by the ValueReader and never join pending,
        // which must not grow while it is enumerated.
        foreach (var (c, map, reader, owner) in pending) reader.ReadFields(c, map, owner, ComponentFactory.OwnKeys(map));
        // The order matters: link checks look at resolved references, and a binding can be checked
        // only once its target is set. Faults are thrown last, so a scene is returned only when
        // none was recorded.
        scope.RunFixups();
        scope.RunLinkChecks();
        scope.CheckBindings();
        scope.ThrowIfFailed();
        return scene;
    }

    /// <summary>
    /// Serves the scene file and each include alike; parent is null for root objects. Faults about
    /// the file as a whole are recorded and not thrown, so an including file goes on with its next
    /// item.
    /// </summary>
    private void ReadFileObjects(YNode? root, string file, Transform? parent, YNode? includedAt)
    {
        if (root is null)
        {
            scope.Problem(new ContentProblem(file, 0, 0, "the file is empty; expected 'objects:' with a list of objects"));
            return;
        }
        if (root is not YMap map)
        {
            scope.Problem(file, root, $"{root.Kind} is not a scene; expected a mapping with 'objects:'");
            return;
        }
        if (map.ClassNode is { } classNode && !map.Has("objects"))
        {
            scope.Problem(file, classNode is YMap ? map : map.KeyNode("type")!, $"this is an asset file, not a scene or prefab; expected 'objects:' with a list of objects" + (includedAt is not null ? " (include only scene and prefab files)" : ""));
            return;
        }
        // A stray key is recorded without stopping, so the objects below it are still read and
        // their faults show up in the same report.
        foreach (var (k, _) in map.Entries)
            if (k.Value != "objects")
            {
                var hint = NameSuggest.DidYouMean(k.Value, ["objects"]);
                scope.Problem(file, k, $"'{k.Value}' does not belong at the top of a scene file; " + (hint.Length > 0 ? hint : "expected only 'objects:'"));
            }
        var objects = map.Get("objects");
        if (objects is null)
        {
            scope.Problem(file, map, "the file has no 'objects:'; expected 'objects:' with a list of objects");
            return;
        }
        ReadObjectList(objects, file, parent);
    }

    private void ReadObjectList(YNode node, string file, Transform? parent)
    {
        // An empty "children:" or "objects:" counts as a list without items.
        if (node is YScalar { IsNull: true }) return;
        if (node is not YSeq seq)
        {
            scope.Problem(file, node, $"{node.Kind} is not an object list; expected '- name: ...' items");
            return;
        }
        // Each item has its own guard: a bad object is recorded and its siblings are still read.
        foreach (var item in seq.Items) scope.Guard(file, "", () => ReadObjectItem(item, file, parent));
    }

    private void ReadObjectItem(YNode item, string file, Transform? parent)
    {
        if (item is not YMap map) throw new ValueFault(item, $"{item.Kind} is not an object; expected a mapping with name: and components: (or include: file)");
        if (map.Get("include") is { } inc) Include(map, inc, file, parent);
        else ReadObject(map, file, parent);
    }

    /// <summary>
    /// Puts the included file's objects under the parent the include item stands in, with no object
    /// of its own in between.
    /// </summary>
    private void Include(YMap map, YNode inc, string file, Transform? parent)
    {
        foreach (var (k, _) in map.Entries)
            if (k.Value != "include") throw new ValueFault(k, $"'{k.Value}' cannot stand beside include:; expected '- include: path' alone (put objects in the included file)");
        if (inc is not YScalar s || s.IsNull) throw new ValueFault(inc, $"{inc.Kind} is not a file path; expected include: prefabs/name.yaml");
        var rel = ContentPath.Normalize(s.Value, out var err) ?? throw new ValueFault(s, err);
        if (includeStack.Contains(rel))
        {
            // The message shows only the loop: with a, b, c on the stack and c including b,
            // SkipWhile drops a and the text reads "b -> c -> b".
            var cycle = includeStack.SkipWhile(f => f != rel).Append(rel);
            throw new ValueFault(s, $"include cycle: {string.Join(" -> ", cycle)}; expected files that do not include themselves");
        }
        // Looked up after the cycle test, since a file still being read is already in this table
        // and would otherwise be expanded without end.
        if (!parsed.TryGetValue(rel, out var root)) parsed[rel] = root = library.ParseFile(rel, file, s);
        includeStack.Add(rel);
        // The finally keeps the stack right when reading throws; a leftover entry would make a
        // later, legal include of the same file look like a cycle.
        try { ReadFileObjects(root, rel, parent, s); }
        finally { includeStack.RemoveAt(includeStack.Count - 1); }
    }

    /// <summary>
    /// Checks tag, keys and name first, so an object with a fault there is never created. Later
    /// faults are guarded setting by setting and leave the object in place, so its children are
    /// still read.
    /// </summary>
    private void ReadObject(YMap map, string file, Transform? parent)
    {
        if (map.Tag is not null) throw new ValueFault(map, $"an object takes no tag ('!{map.Tag}'); expected the component in its components: list");
        foreach (var (k, _) in map.Entries)
            if (Array.IndexOf(ObjectKeys, k.Value) < 0)
            {
                var hint = NameSuggest.DidYouMean(k.Value, ObjectKeys.Append("include"));
                throw new ValueFault(k, $"'{k.Value}' is not an object setting; " + (hint.Length > 0 ? hint : $"expected {string.Join(", ", ObjectKeys)}") + (k.Value == "type" ? " (components go in a components: list)" : ""));
            }
        var nameNode = map.Get("name") ?? throw new ValueFault(map, "the object has no name; expected name: ObjectName");
        if (nameNode is not YScalar ns || ns.IsNull || ns.Value.Length == 0) throw new ValueFault(nameNode, $"{nameNode.Kind} is not an object name; expected a name such as Table");
        if (ns.Value.Contains('/')) throw new ValueFault(nameNode, $"the object name '{ns.Value}' contains '/'; expected a name without '/' (paths use it between names)");

        var obj = scope.Scene!.CreateObject(ns.Value, parent);
        // One reader per object, since a reader holds the file and a changing message prefix.
        var reader = new ValueReader(scope, file);
        bool active = true;
        ModelAsset? model = null;
        // A model's nodes come first under the object, before any children written beside it.
        if (map.Get("model") is { } modelNode)
            scope.Guard(file, $"{ns.Value}.model: ", () =>
            {
                if (modelNode is not YScalar ms || ms.IsNull || ms.Value.Length == 0) throw new ValueFault(modelNode, $"{modelNode.Kind} is not a model path; expected model: characters/mina.glb");
                model = (ModelAsset)library.LoadAssetFrom(ms.Value, typeof(ModelAsset), file, ms)!;
                model.Instantiate(scope.Scene!, obj.Transform);
            });
        foreach (var (k, v) in map.Entries)
        {
            string where = $"{ns.Value}.{k.Value}: ";
            scope.Guard(file, where, () =>
            {
                // Settings are applied in the order written. "name" and "model" have no case
                // because they were handled above, and unknown keys have already been refused.
                switch (k.Value)
                {
                    case "tag": reader.Read(v, typeof(string), obj, x => obj.Tag = (string)x!); break;
                    case "layer": obj.Layer = ReadLayer(v); break;
                    // Only noted here; the object is switched off after its components and
                    // children are in place.
                    case "active": reader.Read(v, typeof(bool), obj, x => active = (bool)x!); break;
                    case "position": obj.Transform.LocalPosition = ValueReader.ReadVector3(v); break;
                    case "rotation": obj.Transform.LocalEulerAngles = ValueReader.ReadVector3(v, "Euler angles in degrees [x, y, z]"); break;
                    case "scale":
                        // One number scales evenly: 2 becomes (2, 2, 2). Anything that is not a
                        // scalar must be a vector.
                        if (v is YScalar) { reader.Read(v, typeof(float), obj, x => obj.Transform.LocalScale = new System.Numerics.Vector3((float)x!)); }
                        else obj.Transform.LocalScale = ValueReader.ReadVector3(v, "[x, y, z] or one number");
                        break;
                    case "components": ReadComponents(v, file, obj, reader); break;
                    case "children": ReadObjectList(v, file, obj.Transform); break;
                }
            });
        }
        // A model with clips plays them with its own controller unless the object has an animator of its own.
        if (model?.Controller is { } controller && obj.GetComponent<Animator>() is null)
            obj.AddComponent(new Animator { controller = controller }, runHooks: false);
        if (!active) obj.SetActive(false);
    }

    /// <summary>
    /// Accepts a number or a name. A name that NameToLayer answers with a negative value is a
    /// fault, reported with the names in use.
    /// </summary>
    private static int ReadLayer(YNode v)
    {
        if (v is not YScalar s || s.IsNull) throw new ValueFault(v, $"{v.Kind} is not a layer; expected a layer number 0 to 31 or a layer name such as UI");
        // NumberStyles.None takes digits only, so "31" is a number and "32" is out of range, while
        // "-1" or "+5" fails to parse and is looked up as a layer name.
        if (int.TryParse(s.Value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n))
        {
            if (n is < 0 or > 31) throw new ValueFault(v, $"layer {n} is out of range; expected 0 to 31");
            return n;
        }
        int byName = Layers.NameToLayer(s.Value);
        if (byName >= 0) return byName;
        var names = Enumerable.Range(0, 32).Select(Layers.LayerToName).Where(x => x.Length > 0);
        var hint = NameSuggest.DidYouMean(s.Value, names);
        throw new ValueFault(v, $"'{s.Value}' is not a layer name; " + (hint.Length > 0 ? hint + " " : "") + $"expected a number 0 to 31 or one of {string.Join(", ", names)}");
    }

    /// <summary>
    /// Makes the listed components but reads none of their fields, so every object of the scene
    /// exists before any field is read. Each entry is guarded by itself, and an empty list is
    /// allowed.
    /// </summary>
    private void ReadComponents(YNode v, string file, SceneObject obj, ValueReader reader)
    {
        if (v is YScalar { IsNull: true }) return;
        if (v is not YSeq seq) throw new ValueFault(v, $"{v.Kind} is not a component list; expected '- type: TypeName' items");
        foreach (var item in seq.Items)
            scope.Guard(file, $"{obj.Name}.components: ", () =>
            {
                if (item is not YMap m) throw new ValueFault(item, $"{item.Kind} is not a component; expected a mapping with type: TypeName and its fields");
                if (m.Has("object")) throw new ValueFault(m.KeyNode("object")!, "a components: entry defines a new component; expected type: TypeName with its fields (references go in fields)");
                if (m.ClassNode is null) throw new ValueFault(m, "the component has no type; expected type: TypeName");
                var t = ComponentFactory.ClassOf(m, library.Types, out var typeNode);
                var c = ComponentFactory.Create(t, typeNode);
                // Listed components are attached now, in file order; inline ones come later, while
                // fields are read, and so follow them on the object.
                obj.AddComponent(c, runHooks: false);
                pending.Add((c, m, reader, obj));
            });
    }
}
