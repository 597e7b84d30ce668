/*
 * Turns parsed JSON trees into scene objects and components, reporting faults instead of stopping
 * at the first one. BuildScene and BuildPrefab walk the nodes through BuildObject, BuildInstance
 * and ApplyKeys, which create the objects, set their own keys and queue the components' JSON in
 * _pending. ApplyFields then runs over that queue, with SetMember and Read turning the values into
 * members and ResolvePath turning path texts into objects. It has to come after the whole tree
 * stands, because a path may name an object written further down. A Site travels with every value,
 * so a problem points to the file, line and field that wrote it.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace RescueStation.Platform;

/// <summary>
/// One run of building a scene (or a prefab) from parsed files. Pass one creates every object and component;
/// pass two sets the fields, so references may point anywhere in the tree, forwards or backwards.
/// Faults are collected (each once) and building goes on with what is valid.
/// </summary>
internal sealed class SceneBuild
{
    /// <summary>
    /// Decides which keys ApplyKeys accepts: Instance adds "prefab", "with" and "overrides" to the
    /// plain object keys, while Override refuses "name" and takes capitalised component names as
    /// keys.
    /// </summary>
    private enum KeyMode { Object, Instance, Override }

    /// <summary>
    /// One JSON object of fields for a component, kept with the scope and path it was written in. A
    /// scene's override of a prefab's component therefore resolves absolute paths in the scene,
    /// while the prefab's own layer resolves them in the prefab.
    /// </summary>
    private sealed class Layer(JNode fields, FileScope scope, string objectPath, bool isBase)
    {
        public JNode Fields { get; } = fields;
        public FileScope Scope { get; } = scope;
        public string ObjectPath { get; } = objectPath;
        /// <summary>
        /// True for the entry in a "components" array, whose "type" key picks the class and is not
        /// a field; ApplyFields skips that key in such a layer alone.
        /// </summary>
        public bool IsBase { get; } = isBase;
    }

    /// <summary>
    /// A component made in pass one that waits for its fields. Owner is the object from which its
    /// relative paths start.
    /// </summary>
    private sealed class Pending(Component component, SceneObject owner)
    {
        public Component Component { get; } = component;
        public SceneObject Owner { get; } = owner;
        /// <summary>
        /// Applied first to last, so a later layer wins key by key. With a Speed of 1 in the
        /// prefab, 2 in an enclosing prefab's override and 3 in the scene's, the setter runs three
        /// times and ends at 3; keys that only the prefab writes keep its values.
        /// </summary>
        public List<Layer> Layers { get; } = new(1);
    }

    /// <summary>
    /// Feeds the hints and key lists of UnknownKey; what is accepted is decided by the switch in
    /// ApplyKeys, so a new key has to be added in both places.
    /// </summary>
    private static readonly string[] ObjectKeys = ["name", "tag", "active", "position", "rect", "point", "frame", "rotation", "scale", "size", "pivot", "components", "children"];

    /// <summary>The reference screen a canvas's picture spans (reference pixels), the frame <c>"rect"</c> is read in by default.</summary>
    private const float CanvasWidth = 1440, CanvasHeight = 720;

    private readonly ContentSceneSource _source;
    private readonly Scene _scene;
    private readonly ICollection<SceneProblem> _problems;
    /// <summary>
    /// Drops a problem equal to one already reported. A prefab used several times is walked once
    /// per use, and would otherwise repeat the faults in its own file.
    /// </summary>
    private readonly HashSet<SceneProblem> _seen = new();
    /// <summary>
    /// In creation order, which is also the order in which pass two sets the fields.
    /// </summary>
    private readonly List<Pending> _pending = new();
    /// <summary>
    /// Leads an override from a component found on an object to its queue entry. Keys are compared
    /// by reference, so a component with its own Equals cannot be mistaken for another.
    /// </summary>
    private readonly Dictionary<Component, Pending> _pendingOf = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Works as a stack of the prefabs being built right now, outermost first; a name met again
    /// while still on it would recurse without end.
    /// </summary>
    private readonly List<string> _prefabChain = new();
    /// <summary>
    /// Objects whose picture is the frame for "rect" and "point" below them. ApplyKeys fills it
    /// before it builds the children, so Place finds the mark when it walks up from them.
    /// </summary>
    private readonly HashSet<SceneObject> _frames = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Offsets by node: handed to SceneTemplates.Expand in BuildObjects, and taken out again by
    /// ApplyKeys when it positions the object built from that node.
    /// </summary>
    private readonly Dictionary<JNode, (float X, float Y)> _shifts = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The problems collection and the origins map belong to the caller and are only added to here;
    /// with null origins nothing is recorded.
    /// </summary>
    public SceneBuild(ContentSceneSource source, Scene scene, ICollection<SceneProblem> problems, Dictionary<SceneObject, (string File, int Line)>? origins)
    {
        _source = source;
        _scene = scene;
        _problems = problems;
        Origins = origins;
    }

    /// <summary>When set, records where each object is written (for contract checks).</summary>
    public Dictionary<SceneObject, (string File, int Line)>? Origins { get; }

    // ---------------------------------------------------------------- entry points

    public void BuildScene(JNode root, FileScope scope)
    {
        // A wrong root, or a missing or misshapen "objects", ends the build before any object
        // exists. An unknown top-level key is merely reported, and the build goes on.
        if (root.Kind != JKind.Object)
        {
            Report(new Site(scope, root.Line, "", null), "a scene file is an object with an \"objects\" array, not " + root.Describe());
            return;
        }
        CheckDuplicateKeys(root, new Site(scope, root.Line, "", null));
        foreach (var p in root.Props)
            if (p.Name != "objects") Report(new Site(scope, p.Line, "", p.Name), $"unknown key '{p.Name}' (a scene file has only \"objects\")");
        var objects = root.Prop("objects");
        if (objects is not { } o)
        {
            Report(new Site(scope, root.Line, "", null), "the scene has no \"objects\" array");
            return;
        }
        if (o.Value.Kind != JKind.Array)
        {
            Report(new Site(scope, o.Line, "", "objects"), "\"objects\" is an array of objects, not " + o.Value.Describe());
            return;
        }
        // The empty parent path makes a root object's path "/Name", the same form an absolute
        // reference is written in.
        BuildObjects(o.Value.Items, null, scope, "");
        ApplyFields();
    }

    public SceneObject? BuildPrefab(string prefabName, SceneObject? parent)
    {
        var site = new Site(new FileScope(_source.PrefabPath(prefabName), null), 1, "", null);
        var root = BuildPrefabTree(prefabName, parent, site);
        ApplyFields();
        return root;
    }

    // ---------------------------------------------------------------- problems

    public void Report(in Site site, string message, bool warning = false)
    {
        var p = new SceneProblem(site.Scope.File, site.Line, site.ObjectPath, site.Field, message) { IsWarning = warning };
        // Add returns false for an equal problem, so the caller's collection receives it once.
        // Reporting does not interrupt anything; the calling method decides what to skip.
        if (_seen.Add(p)) _problems.Add(p);
    }

    private void CheckDuplicateKeys(JNode obj, in Site site)
    {
        var props = obj.Props;
        for (var i = 1; i < props.Length; i++)
            for (var j = 0; j < i; j++)
                if (props[j].Name == props[i].Name)
                {
                    Report(site with { Line = props[i].Line, Field = props[i].Name }, $"'{props[i].Name}' is written twice (also on line {props[j].Line}); the last one counts", warning: true);
                    break;
                }
    }

    // ---------------------------------------------------------------- pass one: objects

    /// <summary>Builds the objects of an array, each <c>"repeat"</c> standing for its copies.</summary>
    private void BuildObjects(JNode[] items, SceneObject? parent, FileScope scope, string parentPath)
    {
        // Counts the expanded copies, not the array's items: if the first item repeats three
        // times, its copies are 0, 1 and 2 and the next item is 3. The number stands in for a
        // missing name in paths.
        var index = 0;
        foreach (var item in items)
            foreach (var node in SceneTemplates.Expand(item, (line, msg) => Report(new Site(scope, line, $"{parentPath}/[{index}]", "repeat"), msg), _shifts))
                BuildObject(node, parent, scope, parentPath, index++);
    }

    /// <summary>
    /// Builds one object with everything under it. Null when the node is no JSON object or when a
    /// nameless prefab instance fails; a plain object without a valid name is reported but still
    /// built as "[2]", say, so that its children load and their faults show in the same run.
    /// </summary>
    private SceneObject? BuildObject(JNode node, SceneObject? parent, FileScope scope, string parentPath, int index)
    {
        var fallbackPath = $"{parentPath}/[{index}]";
        if (node.Kind != JKind.Object)
        {
            Report(new Site(scope, node.Line, fallbackPath, null), "an object is written as { \"name\": ... }, not " + node.Describe());
            return null;
        }
        // Has to come before the name check, since an instance may leave out its name and take
        // that of the prefab's root.
        if (node.Prop("prefab") is { } prefab) return BuildInstance(node, prefab, parent, scope, parentPath, index);

        var nameProp = node.Prop("name");
        string name;
        if (nameProp is { Value: { Kind: JKind.String, Text.Length: > 0 } nv }) name = nv.Text!;
        else
        {
            Report(new Site(scope, nameProp?.Line ?? node.Line, fallbackPath, "name"),
                nameProp is null ? "the object has no name" : "a name is a non-empty string, not " + nameProp.Value.Value.Describe());
            name = $"[{index}]";
        }
        var path = parentPath + "/" + name;
        // The parent is given at creation, before any key is applied, because Place climbs through
        // Parent to find the frame.
        var obj = _scene.CreateObjectUnwoken(name, parent);
        if (Origins is not null) Origins[obj] = (scope.File, node.Line);
        ApplyKeys(node, obj, scope, path, KeyMode.Object);
        return obj;
    }

    /// <summary>
    /// Builds the prefab's whole tree first and then lays the instance's keys over its root. A
    /// "position" on the instance thus replaces the one in the prefab, while its components and
    /// children join those the prefab already made.
    /// </summary>
    private SceneObject? BuildInstance(JNode node, JProp prefab, SceneObject? parent, FileScope scope, string parentPath, int index)
    {
        string? instanceName = null;
        var nameProp = node.Prop("name");
        if (nameProp is { } np)
        {
            if (np.Value is { Kind: JKind.String, Text.Length: > 0 }) instanceName = np.Value.Text;
            else Report(new Site(scope, np.Line, $"{parentPath}/[{index}]", "name"), "a name is a non-empty string, not " + np.Value.Describe());
        }
        // Used for problems that arise before the prefab is built, when the name of its root is
        // not known yet.
        var sitePath = parentPath + "/" + (instanceName ?? $"[{index}]");
        SceneObject? root = null;
        if (prefab.Value is { Kind: JKind.String, Text: { } prefabName })
            root = BuildPrefabTree(prefabName, parent, new Site(scope, prefab.Line, sitePath, "prefab"), node.Prop("with"));
        else
            Report(new Site(scope, prefab.Line, sitePath, "prefab"), "\"prefab\" is the name of a prefab file, not " + prefab.Value.Describe());

        if (root is null)
        {
            // Keep what is valid: a stand-in object so the instance's own children and components still load.
            if (instanceName is null) return null;
            // Overrides are skipped for this object: their paths lead into a prefab tree that does
            // not exist, so each would add a follow-up fault to the one already reported.
            root = _scene.CreateObjectUnwoken(instanceName, parent);
            if (Origins is not null) Origins[root] = (scope.File, node.Line);
            ApplyKeys(node, root, scope, sitePath, KeyMode.Instance, skipOverrides: true);
            return root;
        }
        // References inside the prefab survive this renaming, because BuildPrefabTree has already
        // noted the old name in PrefabRootName and ResolvePath compares with that.
        if (instanceName is not null) root.Name = instanceName;
        var path = parentPath + "/" + root.Name;
        // Replaces the entry made while the prefab was built, so the instance's root is traced to
        // the line that places it and not to the prefab file.
        if (Origins is not null) Origins[root] = (scope.File, node.Line);
        ApplyKeys(node, root, scope, path, KeyMode.Instance);
        return root;
    }

    /// <summary>Builds a prefab's tree under <paramref name="parent"/>; <paramref name="site"/> is where it is named.</summary>
    private SceneObject? BuildPrefabTree(string prefabName, SceneObject? parent, in Site site, JProp? with = null)
    {
        // The name becomes part of a file path, so it is checked before LoadPrefab receives it; a
        // name may include folders.
        if (!ContentSceneSource.IsSafeName(prefabName, allowFolders: true))
        {
            Report(site, $"'{prefabName}' is not a prefab name");
            return null;
        }
        // With "A" containing "B" and "B" naming "A", the chain holds A and B when A comes up
        // again, and the message ends in (A > B > A).
        if (_prefabChain.Contains(prefabName))
        {
            Report(site, $"prefab '{prefabName}' contains itself ({string.Join(" > ", _prefabChain)} > {prefabName})");
            return null;
        }
        var file = _source.LoadPrefab(prefabName);
        if (file is null)
        {
            Report(site, $"no prefab '{prefabName}' (there is no prefabs/{prefabName}.json)");
            return null;
        }
        if (file.Root is null)
        {
            // Reported at two places: where the JSON breaks in the prefab file, and where the
            // prefab is named. For further uses of the broken prefab the first report is a
            // duplicate and the second one is new.
            Report(new Site(new FileScope(file.Path, null), file.ErrorLine, "", null), "malformed JSON: " + file.Error);
            Report(site, $"prefab '{prefabName}' cannot be read (malformed JSON)");
            return null;
        }
        // Faults in the prefab's own "parameters" belong to the prefab file, those in the passed
        // values to the "with" of the instance. The two callbacks below keep them apart in that
        // order.
        var prefabSite = new Site(new FileScope(file.Path, null), 1, "", "parameters");
        var instanceSite = site with { Field = "with" };
        var rootNode = SceneTemplates.Substitute(file.Root, with?.Value,
            (line, msg) => Report(prefabSite with { Line = line }, msg),
            (line, msg) => Report(instanceSite with { Line = line }, msg));
        // Made anew for every use, even of the same file, since each use has its own root object
        // for paths to start at. RootNode lets ApplyKeys accept "parameters" on the root alone.
        var scope = new FileScope(file.Path, null) { PrefabName = prefabName, RootNode = rootNode };
        // Pushed and popped around the recursion, so a prefab used twice side by side is fine and
        // just nesting within itself is refused.
        _prefabChain.Add(prefabName);
        var root = BuildObject(rootNode, parent, scope, "", 0);
        _prefabChain.RemoveAt(_prefabChain.Count - 1);
        if (root is not null)
        {
            // Known only after the tree is built, which is early enough: field paths are resolved
            // in pass two. Overrides inside the prefab are resolved earlier, but they are relative
            // and bring their own floor.
            scope.PrefabRoot = root;
            scope.PrefabRootName = root.Name;
        }
        return root;
    }

    /// <summary>
    /// Sets an object's keys for all three modes. Simple keys take effect as they are met;
    /// placement, components, children and overrides are held back and run after the loop in a
    /// fixed order, so the order of keys in the file does not matter to them.
    /// </summary>
    private void ApplyKeys(JNode node, SceneObject obj, FileScope scope, string path, KeyMode mode, bool skipOverrides = false)
    {
        JProp? components = null, children = null, overrides = null, placement = null;
        CheckDuplicateKeys(node, new Site(scope, node.Line, path, null));
        foreach (var p in node.Props)
        {
            var site = new Site(scope, p.Line, path, p.Name);
            var v = p.Value;
            switch (p.Name)
            {
                case "name":
                    // In the other modes BuildObject or BuildInstance has already used the name,
                    // so it passes here without a word.
                    if (mode == KeyMode.Override) Report(site, "objects inside a prefab instance keep their names; rename the instance itself");
                    break;
                case "prefab" when mode == KeyMode.Instance:
                    break;
                case "overrides" when mode == KeyMode.Instance:
                    overrides = p;
                    break;
                case "with" when mode == KeyMode.Instance:
                    break;
                // Belongs to the root of a prefab file; on any other node it falls through to the
                // unknown-key report.
                case "parameters" when ReferenceEquals(node, scope.RootNode):
                    break;
                case "rect" or "point":
                    // After the report the later of the two is the one used.
                    if (placement is { } other) Report(site, $"'{p.Name}' and '{other.Name}' (line {other.Line}) both place the object; keep one");
                    placement = p;
                    break;
                case "frame":
                    // False takes the mark off again, which lets an instance undo what the
                    // prefab's root set. A mark set from an instance or an override comes after
                    // the prefab's own children were placed, so it counts for objects placed
                    // later.
                    if (v.Kind == JKind.True) _frames.Add(obj);
                    else if (v.Kind == JKind.False) _frames.Remove(obj);
                    else Report(site, "\"frame\" is true (the object's picture is the frame its children's \"rect\" is read in) or false, not " + v.Describe());
                    break;
                case "tag":
                    if (v is { Kind: JKind.String, Text.Length: > 0 }) obj.Tag = v.Text!;
                    else Report(site, "a tag is a non-empty string, not " + v.Describe());
                    break;
                case "active":
                    if (v.Kind is JKind.True or JKind.False) obj.SetActive(v.Kind == JKind.True);
                    else Report(site, "\"active\" is true or false, not " + v.Describe());
                    break;
                case "position":
                    // Two numbers leave Z alone: [10, 20] on an object with Z 5 gives (10, 20, 5).
                    // "scale" treats its Z the same way.
                    if (ReadFloats(v, 2, 3, site, "a position [x, y] or [x, y, z]") is { } pos)
                        obj.LocalPosition = new Vector3(pos[0], pos[1], pos.Length == 3 ? pos[2] : obj.LocalPosition.Z);
                    break;
                case "rotation":
                    if (IsFloat(v)) obj.LocalRotation = (float)v.Number;
                    else Report(site, "a rotation is a number of degrees (within float range), not " + v.Describe());
                    break;
                case "scale":
                    // A lone number scales X and Y but not Z. A number too large for a float has
                    // its own branch, so the message speaks of the range and not of a missing
                    // array.
                    if (IsFloat(v)) obj.LocalScale = new Vector3((float)v.Number, (float)v.Number, obj.LocalScale.Z);
                    else if (v.Kind == JKind.Number) Report(site, "a scale is a number within float range, not " + v.Describe());
                    else if (ReadFloats(v, 2, 3, site, "a scale: a number, [x, y] or [x, y, z]") is { } s)
                        obj.LocalScale = new Vector3(s[0], s[1], s.Length == 3 ? s[2] : obj.LocalScale.Z);
                    break;
                case "size":
                    if (ReadFloats(v, 2, 2, site, "a size [width, height]") is { } size) obj.Size = new Vector2(size[0], size[1]);
                    break;
                case "pivot":
                    if (ReadFloats(v, 2, 2, site, "a pivot [x, y]") is { } pivot) obj.Pivot = new Vector2(pivot[0], pivot[1]);
                    break;
                case "components":
                    components = p;
                    break;
                case "children":
                    children = p;
                    break;
                default:
                    // A capital first letter marks a component, such as "UiImage" or "UiImage[1]",
                    // which just an override may address directly; object keys begin in lower
                    // case.
                    if (mode == KeyMode.Override && p.Name.Length > 0 && char.IsUpper(p.Name[0])) OverrideComponent(p, obj, scope, path);
                    else Report(site, UnknownKey(p.Name, mode));
                    break;
            }
        }
        // Runs after the loop because it needs the final pivot, which may be written below "rect".
        // It replaces X and Y of a "position" and the "size" when it is a rect, but keeps the Z.
        if (placement is { } pl) Place(pl, obj, new Site(scope, pl.Line, path, pl.Name));
        // Added on top of either "position" or "rect": a copy at x 10 with a shift of 40 ends at
        // 50. Remove makes sure the offset is applied once.
        if (_shifts.Remove(node, out var shift))
            obj.LocalPosition += new Vector3(shift.X, shift.Y, 0);
        // Components have to be on the object before its children are built, since Place
        // recognises a canvas by looking through the Components of the objects above.
        if (components is { } cp) AddComponents(cp, obj, scope, path);
        if (children is { } ch)
        {
            if (ch.Value.Kind != JKind.Array) Report(new Site(scope, ch.Line, path, "children"), "\"children\" is an array of objects, not " + ch.Value.Describe());
            else BuildObjects(ch.Value.Items, obj, scope, path);
        }
        // Comes last so that the paths can also reach children and components which the instance
        // itself has just added.
        if (overrides is { } ov && !skipOverrides) ApplyOverrides(ov, obj, scope, path);
    }

    /// <summary>
    /// Places an object by its art: <c>"rect": [x, y, w, h]</c> (its size, and its position at its pivot) or
    /// <c>"point": [x, y]</c> (its position), read in the picture of its frame, x right and y down from the picture's
    /// top-left corner. The frame is the nearest object above marked <c>"frame": true</c> (its rectangle) or else the
    /// nearest canvas (the 1440 x 720 reference screen); the objects between the frame and this one must be neither
    /// scaled nor turned, and their positions are taken off.
    /// </summary>
    private void Place(JProp p, SceneObject obj, in Site site)
    {
        var isRect = p.Name == "rect";
        if (ReadFloats(p.Value, isRect ? 4 : 2, isRect ? 4 : 2, site, isRect ? "a rect [x, y, width, height] in the frame's picture" : "a point [x, y] in the frame's picture") is not { } r)
            return;
        float offX = 0, offY = 0;
        SceneObject? frame = null;
        // Starts at the parent, so the object's own scale and rotation do not matter. The frame
        // test precedes the scale test, because a frame may itself be scaled or turned: the result
        // is in its local space.
        for (var a = obj.Parent; a is not null; a = a.Parent)
        {
            if (_frames.Contains(a) || a.Components.Any(c => c is Canvas))
            {
                frame = a;
                break;
            }
            if (a.LocalRotation != 0 || a.LocalScale.X != 1 || a.LocalScale.Y != 1)
            {
                Report(site, $"'{p.Name}' is read in the frame's picture, but '{a.Name}' between it and the frame is scaled or turned; mark '{a.Name}' \"frame\": true, or place the object by \"position\"");
                return;
            }
            // Sums the plain positions between frame and object. This is valid just because scaled
            // or turned objects were refused above.
            offX += a.LocalPosition.X;
            offY += a.LocalPosition.Y;
        }
        if (frame is null)
        {
            Report(site, $"'{p.Name}' is read in the picture of a frame, and there is none above the object: put it under a canvas, or mark the object whose picture it is placed on \"frame\": true");
            return;
        }
        float left, top;
        // The mark is tested before the canvas, so a canvas marked as a frame is measured by its
        // own size and pivot.
        if (_frames.Contains(frame))
        {
            // The picture's top-left corner in the frame's local space, where y points up. A 200 x
            // 100 frame with pivot (0.5, 0.5) gives left -100 and top 50; with pivot (0, 0) it
            // gives 0 and 100.
            left = -frame.Pivot.X * frame.Size.X;
            top = (1 - frame.Pivot.Y) * frame.Size.Y;
        }
        else
        {
            // A canvas has its origin in the middle of the screen, so the corner lies at (-720,
            // 360).
            left = -CanvasWidth / 2;
            top = CanvasHeight / 2;
        }
        var x = left + r[0];
        // Subtracted because the picture counts y downwards and the scene upwards.
        var y = top - r[1];
        if (isRect)
        {
            // Tested before the object is touched, so a refused rect changes neither size nor
            // position. Zero is allowed.
            if (r[2] < 0 || r[3] < 0)
            {
                Report(site, "a rect's width and height are not negative");
                return;
            }
            obj.Size = new Vector2(r[2], r[3]);
            // Moves from the rect's corner to the pivot. On a canvas, [100, 50, 200, 80] with
            // pivot (0.5, 0.5) starts at (-620, 310) and ends at (-520, 270).
            x += obj.Pivot.X * r[2];
            y -= (1 - obj.Pivot.Y) * r[3];
        }
        // Takes off the objects in between: with a parent at (-500, 200) under the canvas, (-520,
        // 270) becomes the local position (-20, 70).
        obj.LocalPosition = new Vector3(x - offX, y - offY, obj.LocalPosition.Z);
    }

    /// <summary>
    /// Tries the hints from most to least specific: a likely typo, a component written in the wrong
    /// place, a key that belongs to another mode, and finally the full list. "positon" is one edit
    /// from "position", within the limit of 2 for its length, and stops at the first.
    /// </summary>
    private string UnknownKey(string key, KeyMode mode)
    {
        var keys = mode switch
        {
            KeyMode.Instance => ObjectKeys.Append("prefab").Append("overrides").Append("with"),
            KeyMode.Override => ObjectKeys.Where(k => k != "name"),
            _ => ObjectKeys,
        };
        var msg = $"unknown key '{key}'";
        if (NearName.Find(key, keys) is { } near) return msg + $" (did you mean '{near}'?)";
        if (_source.Registry.Find(key) is not null)
            return msg + (mode == KeyMode.Override ? "" : $" ({key} is a component: list it under \"components\")");
        if (key == "prefab") return msg + " (an override cannot change which prefab is used)";
        if (key == "overrides") return msg + " (overrides belong to a prefab instance)";
        return msg + $" (keys: {string.Join(", ", keys)})";
    }

    /// <summary>
    /// Creates the components and queues their JSON without reading any field yet, except "type".
    /// An entry that cannot be used is reported and skipped, and the rest still load.
    /// </summary>
    private void AddComponents(JProp list, SceneObject obj, FileScope scope, string path)
    {
        if (list.Value.Kind != JKind.Array)
        {
            Report(new Site(scope, list.Line, path, "components"), "\"components\" is an array, not " + list.Value.Describe());
            return;
        }
        foreach (var item in list.Value.Items)
        {
            var site = new Site(scope, item.Line, path, "components");
            if (item.Kind != JKind.Object)
            {
                Report(site, "a component is written as { \"type\": \"UiImage\", ... }, not " + item.Describe());
                continue;
            }
            if (item.Prop("type") is not { Value: { Kind: JKind.String, Text: { } typeName } } typeProp)
            {
                Report(site, "the component has no \"type\"");
                continue;
            }
            var type = _source.Registry.Resolve(typeName, out var error);
            if (type is null)
            {
                Report(site with { Line = typeProp.Line, Field = "type" }, error!);
                continue;
            }
            Component component;
            // A constructor need not be public. An exception thrown inside it arrives wrapped, so
            // the inner one is what the message shows.
            try { component = (Component)Activator.CreateInstance(type, nonPublic: true)!; }
            catch (TargetInvocationException e)
            {
                Report(site with { Line = typeProp.Line, Field = "type" }, $"making a {type.Name} threw {e.InnerException?.GetType().Name}: {e.InnerException?.Message}");
                continue;
            }
            obj.AddComponentDeferred(component);
            var pending = new Pending(component, obj);
            // Has to be the first layer, so that overrides added later are applied over it.
            pending.Layers.Add(new Layer(item, scope, path, isBase: true));
            _pending.Add(pending);
            _pendingOf[component] = pending;
        }
    }

    /// <summary>
    /// Finds each override's target below the instance and hands its keys to ApplyKeys. It runs in
    /// pass one, when the instance's tree is complete, and the component fields it meets become
    /// further layers for pass two.
    /// </summary>
    private void ApplyOverrides(JProp overrides, SceneObject root, FileScope scope, string rootPath)
    {
        if (overrides.Value.Kind != JKind.Object)
        {
            Report(new Site(scope, overrides.Line, rootPath, "overrides"), "\"overrides\" is an object of { \"relative/path\": { ... } }, not " + overrides.Value.Describe());
            return;
        }
        CheckDuplicateKeys(overrides.Value, new Site(scope, overrides.Line, rootPath, "overrides"));
        foreach (var p in overrides.Value.Props)
        {
            var site = new Site(scope, p.Line, rootPath, "overrides");
            // "./Panel/Title" becomes "Panel/Title", and "./" becomes the empty text, which means
            // the instance itself just as "." does.
            var rel = p.Name.StartsWith("./", StringComparison.Ordinal) ? p.Name[2..] : p.Name;
            // Refused because ResolvePath would start a leading '/' at the top of the file's tree
            // and not at the instance.
            if (rel.StartsWith('/'))
            {
                Report(site, $"override path '{p.Name}' must be relative to the instance ('.' is the instance itself)");
                continue;
            }
            string? error = null;
            // The instance's root is both the start and the floor, so ".." cannot reach the
            // objects around the instance.
            var target = rel is "" or "." ? root : ResolvePath(rel, root, scope, site, floor: root, out error);
            if (target is null)
            {
                Report(site, $"override path '{p.Name}' finds nothing in the instance: {error}");
                continue;
            }
            if (p.Value.Kind != JKind.Object)
            {
                Report(site, "an override is an object of keys and components, not " + p.Value.Describe());
                continue;
            }
            var targetPath = target == root ? rootPath : rootPath + "/" + rel.TrimEnd('/');
            // Passes on the scope of the file that holds the override, not that of the prefab, so
            // absolute references written in it are looked up where they were written.
            ApplyKeys(p.Value, target, scope, targetPath, KeyMode.Override);
        }
    }

    /// <summary>
    /// Adds a layer to a component that already exists on the object; it creates none. "UiImage[1]"
    /// means the second match, and a name without an index the first.
    /// </summary>
    private void OverrideComponent(JProp p, SceneObject obj, FileScope scope, string path)
    {
        var site = new Site(scope, p.Line, path, p.Name);
        var (typeName, index) = SplitIndex(p.Name);
        var type = _source.Registry.Resolve(typeName, out var error);
        if (type is null)
        {
            Report(site, error!);
            return;
        }
        if (p.Value.Kind != JKind.Object)
        {
            Report(site, $"overridden {type.Name} fields are written as an object, not " + p.Value.Describe());
            return;
        }
        Component? found = null;
        var seen = 0;
        // Derived types match too, and the counter moves on just for matches: with an unrelated
        // component between two UiImages, "UiImage[1]" still finds the second UiImage.
        foreach (var c in obj.Components)
            if (type.IsInstanceOfType(c) && seen++ == index) { found = c; break; }
        if (found is null || !_pendingOf.TryGetValue(found, out var pending))
        {
            Report(site, index == 0 ? $"the object has no {type.Name} to override" : $"the object has no {type.Name} number {index} (counting from 0) to override");
            return;
        }
        // Appended at the end, so its fields are set after those already queued. Outer overrides
        // are reached after inner ones and therefore have the last word.
        pending.Layers.Add(new Layer(p.Value, scope, path, isBase: false));
    }

    // ---------------------------------------------------------------- pass two: fields

    private void ApplyFields()
    {
        // Runs once the tree is finished, setting the fields of one component completely before
        // those of the next.
        for (var i = 0; i < _pending.Count; i++)
        {
            var pending = _pending[i];
            var typeName = pending.Component.GetType().Name;
            foreach (var layer in pending.Layers)
            {
                // Checked per layer: the same key in two layers is an ordinary override and gives
                // no warning.
                CheckDuplicateKeys(layer.Fields, new Site(layer.Scope, layer.Fields.Line, layer.ObjectPath, typeName));
                foreach (var p in layer.Fields.Props)
                {
                    if (layer.IsBase && p.Name == "type") continue;
                    SetMember(pending.Component, p, pending.Owner, new Site(layer.Scope, p.Line, layer.ObjectPath, typeName + "." + p.Name));
                }
            }
        }
        // Emptied so that another build on this instance does not set the same fields a second
        // time.
        _pending.Clear();
        _pendingOf.Clear();
    }

    /// <summary>
    /// Sets one member of a component or, called back from ReadData, of a data object inside it.
    /// The anchor stays the component's owner at any depth, so relative paths mean the same in
    /// nested data.
    /// </summary>
    private void SetMember(object target, JProp p, SceneObject anchor, in Site site)
    {
        var type = target.GetType();
        if (!MemberTable.Of(type).TryGet(p.Name, out var m))
        {
            Report(site, MemberTable.Of(type).Explain(type, p.Name));
            return;
        }
        var shape = TypeShape.Of(m.Type);
        if (m.CanWrite)
        {
            // An object value is filled into the present one, so members left out keep their
            // values: (Left 1, Right 2) given { "Left": 4 } ends as (4, 2). It is written back
            // afterwards, which a struct needs because the getter yields a boxed copy.
            var existing = p.Value.Kind == JKind.Object && shape.Kind == ShapeKind.Data ? SafeGet(m, target, site) : null;
            if (Read(p.Value, m.Type, existing, anchor, site, out var value)) SafeSet(m, target, value, site);
            return;
        }
        // Read-only members can still be filled in place: a list made by the constructor, or a data object.
        var current = SafeGet(m, target, site);
        // Replaces the contents but keeps the list object, so whatever already holds it sees the
        // new items. Fixed-size lists such as arrays are excluded because Clear and Add fail on
        // them.
        if (current is IList { IsFixedSize: false, IsReadOnly: false } list && shape.Kind == ShapeKind.List && p.Value.Kind == JKind.Array)
        {
            if (Read(p.Value, m.Type, null, anchor, site, out var items) && items is IList read)
            {
                list.Clear();
                foreach (var item in read) list.Add(item);
            }
            return;
        }
        // Value types are excluded: without a setter, a filled copy would have no way back into
        // the member.
        if (current is not null && !m.Type.IsValueType && shape.Kind == ShapeKind.Data && p.Value.Kind == JKind.Object)
        {
            Read(p.Value, m.Type, current, anchor, site, out _);
            return;
        }
        Report(site, $"{type.Name}.{m.Name} is read-only");
    }

    /// <summary>
    /// Null also stands for a getter that threw. SetMember then has a new data object made for a
    /// writable member, and reports a read-only one as such.
    /// </summary>
    private object? SafeGet(DataMember m, object target, in Site site)
    {
        try { return m.Get(target); }
        catch (TargetInvocationException e)
        {
            Report(site, $"reading {m.Name} threw {e.InnerException?.GetType().Name}: {e.InnerException?.Message}");
            return null;
        }
    }

    /// <summary>
    /// A failed setter becomes a problem, and the remaining members are still set.
    /// </summary>
    private void SafeSet(DataMember m, object target, object? value, in Site site)
    {
        try { m.Set(target, value); }
        catch (TargetInvocationException e)
        {
            Report(site, $"setting {m.Name} threw {e.InnerException?.GetType().Name}: {e.InnerException?.Message}");
        }
        catch (ArgumentException e)
        {
            Report(site, $"cannot set {m.Name}: {e.Message}");
        }
    }

    // ---------------------------------------------------------------- values

    /// <summary>
    /// Reads <paramref name="n"/> as a <paramref name="type"/>. False (reported) when the value cannot be used at all;
    /// arrays and data objects with some bad parts are still returned, with the bad parts left at their defaults.
    /// </summary>
    private bool Read(JNode n, Type type, object? existing, SceneObject anchor, in Site site, out object? value)
    {
        // Stays null where JSON null is a valid value, so a true result with a null value means
        // "set it to null", while false means "leave the member as it is".
        value = null;
        var shape = TypeShape.Of(type);
        switch (shape.Kind)
        {
            case ShapeKind.Int:
                // A number outside the int range, such as 2147483648, is refused here instead of
                // wrapping around in the cast.
                if (n is { Kind: JKind.Number, IsInteger: true, Integer: >= int.MinValue and <= int.MaxValue }) { value = (int)n.Integer; return true; }
                return Fail(n, site, "a whole number (int)");
            case ShapeKind.Long:
                if (n is { Kind: JKind.Number, IsInteger: true }) { value = n.Integer; return true; }
                return Fail(n, site, "a whole number (long)");
            case ShapeKind.Float:
                if (n.Kind == JKind.Number && Math.Abs(n.Number) <= float.MaxValue) { value = (float)n.Number; return true; }
                return Fail(n, site, "a number (float)");
            case ShapeKind.Double:
                if (n.Kind == JKind.Number) { value = n.Number; return true; }
                return Fail(n, site, "a number (double)");
            case ShapeKind.Bool:
                if (n.Kind is JKind.True or JKind.False) { value = n.Kind == JKind.True; return true; }
                return Fail(n, site, "true or false");
            case ShapeKind.String:
                if (n.Kind == JKind.String) { value = n.Text; return true; }
                if (n.IsNull) return true;
                return Fail(n, site, "a string");
            case ShapeKind.Enum:
                return ReadEnum(n, type, site, out value);
            case ShapeKind.Vector2:
                if (ReadFloats(n, 2, 2, site, "[x, y]") is not { } v2) return false;
                value = new Vector2(v2[0], v2[1]);
                return true;
            case ShapeKind.Vector3:
                if (ReadFloats(n, 2, 3, site, "[x, y] or [x, y, z]") is not { } v3) return false;
                // A missing Z becomes 0 here, unlike in "position" and "scale", where the object's
                // present Z is kept.
                value = new Vector3(v3[0], v3[1], v3.Length == 3 ? v3[2] : 0f);
                return true;
            case ShapeKind.Color:
                return ReadColor(n, site, out value);
            case ShapeKind.Sprite:
                if (n.IsNull) return true;
                if (n.Kind != JKind.String) return Fail(n, site, "a sprite name");
                // Names are checked only if the source has an asset catalogue; without one, any
                // text is taken. Sounds below follow the same rule.
                if (_source.Assets is { } art && !art.HasSprite(n.Text!))
                {
                    Report(site with { Line = n.Line }, $"no sprite '{n.Text}' (there is no art/{n.Text}.svg)"
                        + (art is FileAssetCatalog files ? NearName.Hint(n.Text!, files.SpriteNames) : ""));
                    return false;
                }
                value = Sprite.Named(n.Text!);
                return true;
            case ShapeKind.Sound:
                if (n.IsNull) return true;
                if (n.Kind != JKind.String) return Fail(n, site, "a sound name");
                if (_source.Assets is { } sounds && !sounds.HasSound(n.Text!))
                {
                    Report(site with { Line = n.Line }, $"no sound '{n.Text}' (there is no sounds/{n.Text}.wav)"
                        + (sounds is FileAssetCatalog files ? NearName.Hint(n.Text!, files.SoundNames) : ""));
                    return false;
                }
                value = SoundClip.Named(n.Text!);
                return true;
            case ShapeKind.Object:
            case ShapeKind.ComponentRef:
                return ReadReference(n, type, shape.Kind == ShapeKind.Object, anchor, site, out value);
            case ShapeKind.Binding:
                // Null is a valid empty binding, whereas null from ReadBinding means a fault it
                // has already reported.
                if (n.IsNull) return true;
                value = ReadBinding(n, anchor, site);
                return value is not null;
            case ShapeKind.Nullable:
                if (n.IsNull) return true;
                // Reads the underlying type; a boxed value of it can be assigned to the nullable
                // member as it is.
                return Read(n, shape.Element!, null, anchor, site, out value);
            case ShapeKind.Array:
            case ShapeKind.List:
            {
                if (n.IsNull) return true;
                if (n.Kind != JKind.Array) return Fail(n, site, $"an array of {Describe(shape.Element!)}");
                var items = n.Items;
                var element = shape.Element!;
                // A bad element keeps its slot (at the default), so the indices code relies on stay right;
                // a bad binding is left out, so whoever calls the list never meets a hole.
                var dropBad = element == typeof(Binding);
                var read = new List<object?>(items.Length);
                // The value for a failed slot: zeroes for a struct, null for a class or a
                // nullable. Ints written as [1, "x", 3] become 1, 0, 3 with one problem reported.
                var elementDefault = element.IsValueType ? Activator.CreateInstance(element) : null;
                for (var i = 0; i < items.Length; i++)
                {
                    // The index joins the field name, so a fault in the third entry is reported as
                    // "Type.Member[2]", on that entry's own line.
                    var ok = Read(items[i], element, null, anchor, site with { Line = items[i].Line, Field = $"{site.Field}[{i}]" }, out var item);
                    if (!ok && dropBad) continue;
                    read.Add(!ok || (item is null && element.IsValueType) ? elementDefault : item);
                }
                // Sized by what was kept, not by what was written: three bindings with a bad one
                // give a length of 2. For a list the number is just the capacity, which is why its
                // items are added and not assigned.
                IList result = shape.Kind == ShapeKind.Array
                    ? Array.CreateInstance(element, read.Count)
                    : (IList)Activator.CreateInstance(shape.ListType!, read.Count)!;
                for (var i = 0; i < read.Count; i++)
                    if (shape.Kind == ShapeKind.Array) result[i] = read[i]; else result.Add(read[i]);
                value = result;
                return true;
            }
            case ShapeKind.Data:
                return ReadData(n, type, existing, anchor, site, out value);
            default:
                // A type with no JSON form; the shape itself carries the reason as text.
                Report(site with { Line = n.Line }, shape.Why!);
                return false;
        }
    }

    /// <summary>
    /// Reports at the value's own line and returns false, so that Read and its helpers can return
    /// the call directly.
    /// </summary>
    private bool Fail(JNode n, in Site site, string expected)
    {
        Report(site with { Line = n.Line }, $"expected {expected}, not {n.Describe()}");
        return false;
    }

    private static string Describe(Type t) => TypeShape.Of(t).Kind switch
    {
        ShapeKind.Object => "object paths",
        ShapeKind.ComponentRef => $"paths of objects with a {t.Name}",
        ShapeKind.Sprite => "sprite names",
        ShapeKind.Sound => "sound names",
        ShapeKind.Binding => "bindings",
        _ => t.Name,
    };

    /// <summary>A number a 32-bit float holds (a larger one would become an infinity).</summary>
    private static bool IsFloat(JNode n) => n.Kind == JKind.Number && Math.Abs(n.Number) <= float.MaxValue;

    /// <summary>
    /// Returns between min and max floats, or null after reporting. Shape is tested before range,
    /// so a list of the right form with one huge number gets a message that names that number.
    /// </summary>
    private float[]? ReadFloats(JNode n, int min, int max, in Site site, string what)
    {
        if (n.Kind != JKind.Array || n.Items.Length < min || n.Items.Length > max || n.Items.Any(i => i.Kind != JKind.Number))
        {
            Fail(n, site, what);
            return null;
        }
        if (n.Items.FirstOrDefault(i => !IsFloat(i)) is { } huge)
        {
            Report(site, $"{what}: {huge.Describe()} is beyond float range");
            return null;
        }
        var r = new float[n.Items.Length];
        for (var i = 0; i < r.Length; i++) r[i] = (float)n.Items[i].Number;
        return r;
    }

    private bool ReadEnum(JNode n, Type type, in Site site, out object? value)
    {
        value = null;
        // Enum.TryParse also accepts numbers as text, so a leading digit or '-' is refused first.
        // It joins comma lists as well: "A, B" is kept for a flags enum, and elsewhere just if the
        // combined value is itself defined.
        if (n.Kind == JKind.String && n.Text!.Length > 0 && !char.IsDigit(n.Text[0]) && n.Text[0] != '-'
            && Enum.TryParse(type, n.Text, ignoreCase: false, out var parsed)
            && (type.IsDefined(typeof(FlagsAttribute), false) || Enum.IsDefined(type, parsed!)))
        {
            value = parsed;
            return true;
        }
        return Fail(n, site, $"a {type.Name} name ({string.Join(", ", Enum.GetNames(type))})");
    }

    private bool ReadColor(JNode n, in Site site, out object? value)
    {
        value = null;
        const string what = "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] with channels 0..1";
        if (n.Kind == JKind.String)
        {
            // The '#' is demanded before TryParseHex sees the text, so a bare "FF0000" is refused
            // here.
            if (!n.Text!.StartsWith('#') || !Color.TryParseHex(n.Text, out var c)) return Fail(n, site, what);
            value = c;
            return true;
        }
        if (ReadFloats(n, 3, 4, site, what) is not { } f) return false;
        // Refused and not clamped: [255, 0, 0] would otherwise quietly turn into another colour.
        // Three channels get an alpha of 1.
        if (f.Any(x => x < 0f || x > 1f))
        {
            Report(site with { Line = n.Line }, "colour channels are 0..1 (write \"#RRGGBB\" for 0..255 values)");
            return false;
        }
        value = new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        return true;
    }

    /// <summary>
    /// Fills the existing object if one is given, else a new one whose constructor defaults remain
    /// for members not written. Bad members are reported by SetMember one by one, and the object
    /// still counts as read.
    /// </summary>
    private bool ReadData(JNode n, Type type, object? existing, SceneObject anchor, in Site site, out object? value)
    {
        value = null;
        // Null can stand for a class but not for a struct, which goes on to the failure below.
        if (n.IsNull && !type.IsValueType) return true;
        if (n.Kind != JKind.Object) return Fail(n, site, $"an object with {type.Name} members");
        object instance;
        if (existing is not null) instance = existing;
        else
        {
            try { instance = Activator.CreateInstance(type)!; }
            catch (TargetInvocationException e)
            {
                Report(site with { Line = n.Line }, $"making a {type.Name} threw {e.InnerException?.GetType().Name}: {e.InnerException?.Message}");
                return false;
            }
        }
        CheckDuplicateKeys(n, site with { Line = n.Line });
        // The member name is appended to the field, so a problem deep inside reads like
        // "Type.Member.Inner".
        foreach (var p in n.Props)
            SetMember(instance, p, anchor, site with { Line = p.Line, Field = site.Field + "." + p.Name });
        value = instance;
        return true;
    }

    /// <summary>
    /// Turns a path text into the object or into its component of the wanted type. It is reached in
    /// pass two, so components written later in the file are already on their objects.
    /// </summary>
    private bool ReadReference(JNode n, Type type, bool isObject, SceneObject anchor, in Site site, out object? value)
    {
        value = null;
        if (n.IsNull) return true;
        if (n.Kind != JKind.String) return Fail(n, site, isObject ? "an object path" : $"the path of an object with a {type.Name}");
        var s = site with { Line = n.Line };
        // Uses the scope of the layer that wrote the reference. With a null floor, ResolvePath
        // takes the prefab's root as the limit, or none in a scene.
        var target = ResolvePath(n.Text!, anchor, site.Scope, s, floor: null, out var error);
        if (target is null)
        {
            Report(s, $"reference '{n.Text}' finds nothing: {error}");
            return false;
        }
        if (isObject)
        {
            value = target;
            return true;
        }
        var component = target.GetComponent(type);
        if (component is null)
        {
            Report(s, $"reference '{n.Text}' is an object with no {type.Name}");
            return false;
        }
        value = component;
        return true;
    }

    /// <summary>
    /// Reads the keys, resolves the target, then checks that the method fits the argument before a
    /// Binding is made, so a wrong name shows up at load. Null means a problem was reported.
    /// </summary>
    private Binding? ReadBinding(JNode n, SceneObject anchor, in Site site)
    {
        if (n.Kind != JKind.Object)
        {
            Fail(n, site, "a binding { \"target\": \"/Path\", \"method\": \"Name\" }");
            return null;
        }
        CheckDuplicateKeys(n, site with { Line = n.Line });
        // Without a "target" the binding points to the object that owns the component.
        string targetPath = ".";
        int targetLine = n.Line, methodLine = n.Line;
        string? componentName = null, method = null;
        var componentLine = n.Line;
        object? arg = null;
        foreach (var p in n.Props)
        {
            var s = site with { Line = p.Line };
            switch (p.Name)
            {
                case "target" when p.Value.Kind == JKind.String:
                    targetPath = p.Value.Text!;
                    targetLine = p.Line;
                    break;
                case "component" when p.Value.Kind == JKind.String:
                    componentName = p.Value.Text;
                    componentLine = p.Line;
                    break;
                case "method" when p.Value.Kind == JKind.String:
                    method = p.Value.Text;
                    methodLine = p.Line;
                    break;
                // Reached just when one of these keys holds something other than a string, since
                // the guarded cases above take the strings.
                case "target" or "component" or "method":
                    Fail(p.Value, s, $"\"{p.Name}\" to be a string");
                    return null;
                case "arg":
                    switch (p.Value.Kind)
                    {
                        case JKind.String: arg = p.Value.Text; break;
                        case JKind.True: arg = true; break;
                        case JKind.False: arg = false; break;
                        case JKind.Null: arg = null; break;
                        case JKind.Number:
                            // 3 becomes an int and 2.5 a float. A whole number beyond the int
                            // range, such as 3000000000, also becomes a float and may lose digits.
                            if (p.Value is { IsInteger: true, Integer: >= int.MinValue and <= int.MaxValue }) arg = (int)p.Value.Integer;
                            else if (IsFloat(p.Value)) arg = (float)p.Value.Number;
                            else
                            {
                                Fail(p.Value, s, "an argument: a string, true, false or a number within float range");
                                return null;
                            }
                            break;
                        default:
                            Fail(p.Value, s, "an argument: a string, a number, true or false");
                            return null;
                    }
                    break;
                default:
                    Report(s, $"unknown key '{p.Name}' in a binding (keys: target, component, method, arg)");
                    break;
            }
        }
        if (method is null)
        {
            Report(site with { Line = n.Line }, "the binding has no \"method\"");
            return null;
        }
        var target = ResolvePath(targetPath, anchor, site.Scope, site with { Line = targetLine }, floor: null, out var error);
        if (target is null)
        {
            Report(site with { Line = targetLine }, $"binding target '{targetPath}' finds nothing: {error}");
            return null;
        }
        string? why;
        if (componentName is not null)
        {
            var type = _source.Registry.Resolve(componentName, out error);
            if (type is null)
            {
                Report(site with { Line = componentLine }, error!);
                return null;
            }
            var component = target.GetComponent(type);
            if (component is null)
            {
                Report(site with { Line = componentLine }, $"binding target '{targetPath}' has no {type.Name}");
                return null;
            }
            // Called for its verdict alone; the Binding is built from the component, name and
            // argument. The component's actual class is searched, which may derive from the type
            // named in the file.
            if (Binding.Resolve(component.GetType(), method, arg, out why) is null)
            {
                Report(site with { Line = methodLine }, BindingWhy(why!));
                return null;
            }
            return new Binding(component, method, arg);
        }
        // The object's own methods are tried before those of its components, so a component's
        // method of the same name is reached just by writing "component".
        if (Binding.ObjectMethods.Contains(method))
        {
            if (Binding.Resolve(typeof(SceneObject), method, arg, out why) is null)
            {
                Report(site with { Line = methodLine }, BindingWhy(why!));
                return null;
            }
            return new Binding(target, method, arg);
        }
        // No component named: the one component on the target that has a fitting method.
        Component? found = null;
        // Exactly one component has to fit; with two, picking the first would make the result
        // depend on component order.
        var count = 0;
        string? mismatch = null;
        foreach (var c in target.Components)
        {
            // Recognises an argument mismatch by the wording from Binding.Resolve. A change to
            // that text loses this more precise message, and the general one below appears
            // instead.
            if (Binding.Resolve(c.GetType(), method, arg, out why) is not null) { found ??= c; count++; }
            else if (why!.Contains(" does not take ", StringComparison.Ordinal)) mismatch = why;
        }
        if (count == 1) return new Binding(found!, method, arg);
        Report(site with { Line = methodLine }, count > 1
            ? $"{count} components on '{targetPath}' have a method '{method}'; name one with \"component\""
            : BindingWhy(mismatch) ?? $"no component on '{targetPath}' has a public method '{method}' (an object itself has Show, Hide and SetActive)");
        return null;
    }

    /// <summary>
    /// Rewords the case of a missing argument: "Open does not take no argument" becomes "Open needs
    /// an "arg"". Other texts and null pass through unchanged.
    /// </summary>
    [return: System.Diagnostics.CodeAnalysis.NotNullIfNotNull(nameof(why))]
    private static string? BindingWhy(string? why) =>
        why?.Replace(" does not take no argument", " needs an \"arg\"", StringComparison.Ordinal);

    // ---------------------------------------------------------------- paths

    /// <summary>
    /// Resolves "/A/B" (in the file's tree), "./A", "../A", "A/B" (relative to <paramref name="anchor"/>), "." and "..".
    /// A segment "Name[1]" picks the second sibling of that name. Paths never leave a prefab (nor go above <paramref name="floor"/>).
    /// </summary>
    private SceneObject? ResolvePath(string path, SceneObject anchor, FileScope scope, in Site site, SceneObject? floor, out string? error)
    {
        // Walks one segment at a time from the top of the tree or from the anchor. From
        // /Hud/Panel, "../Score" goes up to Hud and then picks its child Score. Null comes with an
        // error text, which the caller reports.
        error = null;
        if (path.Length == 0)
        {
            error = "the path is empty";
            return null;
        }
        var parts = path.Split('/');
        SceneObject? cur;
        var start = 0;
        var walked = "";
        // In a prefab its root is the limit for "..", unless an override has given a narrower one;
        // in a scene it stays null.
        floor ??= scope.PrefabRoot;
        if (path[0] == '/')
        {
            // "/Hud/Score" splits into an empty text, "Hud" and "Score", so the root's name is at
            // index 1 and the walk goes on from index 2.
            if (parts.Length < 2 || parts[1].Length == 0)
            {
                error = "an absolute path names a root object, \"/Root/Child\"";
                return null;
            }
            if (scope.Scene is { } scene)
            {
                cur = Pick(scene.Roots, parts[1], path, "among the scene's roots", site, out error);
                if (cur is null) return null;
            }
            else
            {
                // Compared with the name noted at build time, because the root object may since
                // have been renamed by its instance.
                if (parts[1] != scope.PrefabRootName || scope.PrefabRoot is null)
                {
                    error = $"absolute paths in a prefab start at its root, /{scope.PrefabRootName}; objects outside it are set through overrides in the scene";
                    return null;
                }
                cur = scope.PrefabRoot;
            }
            walked = "/" + parts[1];
            start = 2;
        }
        else cur = anchor;

        // cur == null (with a scene) is the scene level above its roots, reached by '..' from a root.
        var atSceneLevel = false;
        for (var i = start; i < parts.Length; i++)
        {
            var seg = parts[i];
            if (seg.Length == 0)
            {
                // A trailing slash is tolerated, so "A/B/" means "A/B"; an empty name in the
                // middle is an error.
                if (i == parts.Length - 1) break;
                error = "the path has an empty name ('//')";
                return null;
            }
            // Describes the place that is searched, so it has to be composed before this segment
            // joins the walked path.
            var at = walked is "" or "." ? "under the object itself" : atSceneLevel ? "among the scene's roots" : "under " + walked;
            walked = walked.Length == 0 ? seg : walked + "/" + seg;
            if (seg == ".") continue;
            if (seg == "..")
            {
                // Three ways of having nowhere to go: already above the roots, standing on the
                // floor, or at a parentless object with no scene to step up to.
                if (atSceneLevel || cur == floor || (cur!.Parent is null && scope.Scene is null))
                {
                    error = cur == floor && scope.PrefabRoot is not null && floor == scope.PrefabRoot
                        ? "'..' leaves the prefab; objects outside it are set through overrides in the scene"
                        : cur == floor && !atSceneLevel ? "'..' leaves the prefab instance" : "'..' goes above the top of the scene";
                    return null;
                }
                // From a scene root, ".." leads to the level of the roots, so "../Other" finds
                // another root object.
                if (cur.Parent is null) atSceneLevel = true;
                cur = cur.Parent;
                continue;
            }
            cur = Pick(atSceneLevel ? scope.Scene!.Roots : cur!.Children, seg, path, at, site, out error);
            // A picked root puts the walk back on an object, so that the next ".." or name starts
            // from there.
            atSceneLevel = false;
            if (cur is null) return null;
        }
        if (atSceneLevel)
        {
            error = "the path ends at the scene itself, not at an object";
            return null;
        }
        return cur;
    }

    /// <summary>
    /// An exact name is tried before an index is read, so an object really named "Item[1]" is found
    /// under that name. If several share a name, the first is taken with a warning.
    /// </summary>
    private SceneObject? Pick(IReadOnlyList<SceneObject> list, string seg, string path, string at, in Site site, out string? error)
    {
        error = null;
        SceneObject? first = null;
        var count = 0;
        for (var i = 0; i < list.Count; i++)
            if (list[i].Name == seg) { first ??= list[i]; count++; }
        if (first is not null)
        {
            if (count > 1)
                Report(site, $"path '{path}' is ambiguous: {count} objects {at} are named '{seg}'; it takes the first (write '{seg}[1]' for the second)", warning: true);
            return first;
        }
        var (name, index) = SplitIndex(seg);
        // The lengths differ just when SplitIndex has cut off an index. With two siblings named
        // Item, "Item[1]" gives the second and "Item[0]" the first without the warning, while
        // "Item[2]" ends in the error below.
        if (name.Length != seg.Length)
        {
            var seen = 0;
            for (var i = 0; i < list.Count; i++)
                if (list[i].Name == name && seen++ == index) return list[i];
        }
        error = $"nothing named '{seg}' {at}";
        return null;
    }

    /// <summary>"Name[2]" → ("Name", 2); anything else → (text, 0).</summary>
    private static (string Name, int Index) SplitIndex(string text)
    {
        // The shortest indexed form has four characters, as in "A[0]".
        if (text.Length > 3 && text[^1] == ']')
        {
            var open = text.LastIndexOf('[');
            // Needs a name before the bracket and plain digits within: "A[-1]" and "A[ 1]" stay
            // ordinary names, as does a number too large for an int. The last bracket counts, so
            // "A[1][2]" gives ("A[1]", 2).
            if (open > 0 && int.TryParse(text.AsSpan(open + 1, text.Length - open - 2), System.Globalization.NumberStyles.None, null, out var i))
                return (text[..open], i);
        }
        return (text, 0);
    }
}
