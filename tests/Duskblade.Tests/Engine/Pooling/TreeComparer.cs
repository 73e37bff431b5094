using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Duskblade.Engine.Objects;

namespace Duskblade.Tests.Engine.Pooling;

/// <summary>
/// Compares two copies of an object tree of the same world field by field, through base classes
/// and into everything the copies own (lists, arrays, materials, states, closures), and lists
/// where they differ. A reference to an object or component of a tree must point to the same
/// place in the other tree; a reference out of the trees (the world, a shared material, a clip)
/// must be the very same object; values must be equal. Collections compare by their contents,
/// not their capacity. Fields marked <see cref="KeptForReuseAttribute"/> and the names given as
/// identities (creation numbers and the like, new for every copy) are left out.
/// </summary>
public sealed class TreeComparer
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private readonly Dictionary<object, int> placesA = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, int> placesB = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<(object, object)> seen = new(new PairComparer());
    private readonly HashSet<string> identities;
    private readonly List<string> differences = new();

    private TreeComparer(IEnumerable<string> identities) => this.identities = new HashSet<string>(identities);

    /// <param name="identities">"Type.field" names to leave out.</param>
    public static List<string> Differences(SceneObject a, SceneObject b, params string[] identities)
    {
        var c = new TreeComparer(identities);
        c.Index(a, c.placesA);
        c.Index(b, c.placesB);
        c.Compare(a, b, a.Name);
        return c.differences;
    }

    private void Index(SceneObject o, Dictionary<object, int> places)
    {
        places[o] = places.Count;
        foreach (var comp in o.Components) places[comp] = places.Count;
        foreach (var child in o.Children) Index(child, places);
    }

    private void Differ(string path, string what)
    {
        if (differences.Count < 40) differences.Add($"{path}: {what}");
    }

    private void Compare(object? a, object? b, string path)
    {
        if (ReferenceEquals(a, b)) return;
        if (a == null || b == null)
        {
            Differ(path, $"{Show(a)} / {Show(b)}");
            return;
        }
        var type = a.GetType();
        if (type != b.GetType())
        {
            Differ(path, $"type {type.Name} / {b.GetType().Name}");
            return;
        }
        if (type.IsPrimitive || type.IsEnum || a is string || a is decimal)
        {
            if (!a.Equals(b)) Differ(path, $"{Show(a)} / {Show(b)}");
            return;
        }
        bool inA = placesA.TryGetValue(a, out int placeA), inB = placesB.TryGetValue(b, out int placeB);
        if (inA || inB || a is SceneObject || a is Component)
        {
            // A part of the trees is compared where the walk meets it first: from its place.
            if (!inA || !inB || placeA != placeB) { Differ(path, $"points to {Show(a)} / {Show(b)} (not the same place)"); return; }
        }
        if (!type.IsValueType && !seen.Add((a, b))) return;
        switch (a)
        {
            case Delegate da:
                var db = (Delegate)b;
                if (da.Method != db.Method) Differ(path, $"calls {da.Method.Name} / {db.Method.Name}");
                else Compare(da.Target, db.Target, path + ".target");
                return;
            case Array xa:
                var xb = (Array)b;
                if (xa.Length != xb.Length) { Differ(path, $"length {xa.Length} / {xb.Length}"); return; }
                for (int i = 0; i < xa.Length; i++) Compare(xa.GetValue(i), xb.GetValue(i), $"{path}[{i}]");
                return;
            case IList la:
                var lb = (IList)b;
                if (la.Count != lb.Count) { Differ(path, $"count {la.Count} / {lb.Count}"); return; }
                for (int i = 0; i < la.Count; i++) Compare(la[i], lb[i], $"{path}[{i}]");
                return;
            case IDictionary ma:
                var mb = (IDictionary)b;
                if (ma.Count != mb.Count) { Differ(path, $"count {ma.Count} / {mb.Count}"); return; }
                foreach (DictionaryEntry e in ma)
                {
                    if (!mb.Contains(e.Key)) Differ(path, $"key {e.Key} only in the first");
                    else Compare(e.Value, mb[e.Key], $"{path}[{e.Key}]");
                }
                return;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(HashSet<>))
        {
            var ea = ((IEnumerable)a).Cast<object>().ToList();
            var eb = ((IEnumerable)b).Cast<object>().ToList();
            if (ea.Count != eb.Count || ea.Any(x => !eb.Contains(x))) Differ(path, $"sets of {ea.Count} / {eb.Count} differ");
            return;
        }
        if (type.Name.StartsWith("ListenerList", StringComparison.Ordinal))
        {
            CompareListeners(a, b, path);
            return;
        }
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(Fields))
            {
                if (f.IsDefined(typeof(KeptForReuseAttribute)) || identities.Contains($"{t.Name}.{f.Name}")) continue;
                Compare(f.GetValue(a), f.GetValue(b), $"{path}.{f.Name}");
            }
    }

    // An event's listeners: the live ones only, not the room kept for more.
    private void CompareListeners(object a, object b, string path)
    {
        var t = a.GetType();
        var items = t.GetField("items", Fields)!;
        var count = t.GetField("count", Fields)!;
        int na = (int)count.GetValue(a)!, nb = (int)count.GetValue(b)!;
        if (na != nb) { Differ(path, $"{na} / {nb} listeners"); return; }
        var ia = (Array?)items.GetValue(a);
        var ib = (Array?)items.GetValue(b);
        for (int i = 0; i < na; i++) Compare(ia!.GetValue(i), ib!.GetValue(i), $"{path}[{i}]");
    }

    private static string Show(object? o) => o switch
    {
        null => "null",
        string s => $"\"{s}\"",
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => o.ToString() ?? o.GetType().Name,
    };

    private sealed class PairComparer : IEqualityComparer<(object, object)>
    {
        public bool Equals((object, object) x, (object, object) y) => ReferenceEquals(x.Item1, y.Item1) && ReferenceEquals(x.Item2, y.Item2);
        public int GetHashCode((object, object) p) => HashCode.Combine(RuntimeHelpers.GetHashCode(p.Item1), RuntimeHelpers.GetHashCode(p.Item2));
    }
}
