/*
 * Narrows a slash-separated path, name by name, to exactly one scene object, or throws a
 * ValueFault placed at the path's node. Find carries a set of candidates from part to part, so
 * objects that share a name are a fault only if more than one still matches at the end. It reads
 * the live hierarchy through the scene's roots and the transforms, so the objects on the path must
 * exist already; scene references therefore call it from a fixup.
 */
namespace Lamplit.Engine;

/// <summary>Finds the object an authored path names: "Room/Table" from the scene root, "./Lid" or "../Lamp" from the owning object.</summary>
internal static class SceneFinder
{
    public static SceneObject Find(Scene scene, YScalar pathNode, SceneObject? owner)
    {
        string path = pathNode.Value;
        var parts = path.Split('/');
        // null stands for the scene root, whose children are the root objects.
        List<SceneObject?> current;
        int start = 0;
        if (parts[0] is "." or "..")
        {
            if (owner is null) throw new ValueFault(pathNode, $"the relative path '{path}' has no object to start from; expected a path from the scene root");
            current = [owner];
        }
        else
        {
            if (parts[0].Length == 0) throw new ValueFault(pathNode, $"the path '{path}' starts with '/'; expected a path from the scene root such as \"Room/Table\"");
            current = [null];
        }
        for (int i = start; i < parts.Length; i++)
        {
            var part = parts[i];
            if (part == ".") continue;
            if (part == "..")
            {
                if (current.Any(o => o is null)) throw new ValueFault(pathNode, $"the path '{path}' goes above the scene root");
                // A root object's parent is null, which stands for the scene root. With Room/Table
                // as owner, "../../Lamp" steps to Room, then to null, then looks for Lamp among
                // the roots. Distinct merges candidates that share a parent.
                current = current.Select(o => o!.Transform.Parent?.SceneObject).Distinct().ToList();
                continue;
            }
            if (part.Length == 0) throw new ValueFault(pathNode, $"the path '{path}' has an empty name; expected names between the '/'");
            var below = current.SelectMany(o => o is null ? scene.Roots : o.Transform.Children.Select(t => t.SceneObject)).ToList();
            var next = below.Where(o => o.Name == part).Cast<SceneObject?>().ToList();
            if (next.Count == 0)
            {
                var names = below.Select(o => o.Name).Distinct().ToList();
                var hint = NameSuggest.DidYouMean(part, names);
                string where = current[0] is { } at ? $"'{at.Transform.Path}' has no child '{part}'" : $"no root object '{part}' in the scene";
                throw new ValueFault(pathNode, $"{where} (path '{path}'); " +
                    (hint.Length > 0 ? hint : names.Count > 0 ? $"expected one of {string.Join(", ", names.Take(12))}" : "there is nothing there"));
            }
            current = next;
        }
        // Two root objects named Room pass if only one has a Table: "Room/Table" then ends with
        // one candidate, while "Room" alone ends with two.
        if (current.Count > 1) throw new ValueFault(pathNode, $"{current.Count} objects have the path '{path}'; expected a path that names one object (give them different names)");
        return current[0] ?? throw new ValueFault(pathNode, $"the path '{path}' names the scene root; expected a path to an object");
    }
}
