using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace Duskblade.Game.Services;

/// <summary>A blob that is not a readable cloud record; the message says why.</summary>
internal sealed class NrbfFormatException(string message) : Exception(message);

/// <summary>
/// Turns a blob into the cloud record. The records are decoded by the platform's reader of the
/// binary object format (<see cref="NrbfDecoder"/>), which checks every length and count against
/// the stream and never creates an instance of a type the stream names; this class only maps the
/// decoded records: the root must be a class named "SaveData" whose eight members are present
/// with their own types, and the maps are rebuilt from their "KeyValuePairs" entries in stored
/// order. Version, comparer, bucket count, library names and ids are ignored.
/// </summary>
internal static class SaveBlobReader
{
    /// <summary>The smallest a stored pair can be (a record referring to the first pair's layout, and its two values).</summary>
    private const int MinPairBytes = 9;

    /// <summary>Decodes a blob; throws <see cref="NrbfFormatException"/> with the reason when it is not a record.</summary>
    public static SaveBlobContent Read(byte[] blob)
    {
        if (!NrbfDecoder.StartsWithPayloadHeader(blob)) throw new NrbfFormatException("no stream header");
        SerializationRecord decoded;
        try
        {
            using var stream = new MemoryStream(blob, writable: false);
            decoded = NrbfDecoder.Decode(stream, out _, new PayloadOptions(), leaveOpen: false);
        }
        catch (Exception e) when (e is SerializationException or NotSupportedException or EndOfStreamException or
                                      DecoderFallbackException or ArgumentException or OverflowException or FormatException or InvalidOperationException)
        {
            throw new NrbfFormatException($"not a well-formed record stream ({e.Message.TrimEnd('.')})");
        }
        try
        {
            return Map(decoded, blob.Length);
        }
        catch (Exception e) when (e is SerializationException or NotSupportedException or InvalidOperationException or InvalidCastException)
        {
            // References are followed as the members are read: a dangling one fails here.
            throw new NrbfFormatException($"not a well-formed record stream ({e.Message.TrimEnd('.')})");
        }
    }

    private static SaveBlobContent Map(SerializationRecord decoded, int blobBytes)
    {
        if (decoded is not ClassRecord root)
            throw new NrbfFormatException("the root object is not a class");
        if (root.TypeName.FullName != SaveBlobNames.RootClass)
            throw new NrbfFormatException($"the root object is a '{root.TypeName.FullName}', not a '{SaveBlobNames.RootClass}'");

        var save = new SaveBlobContent();
        ReadMap(Required(root, "dictItems"), "dictItems", save.Items, itemTypeKeys: false, blobBytes);
        ReadMap(Required(root, "dictItemsSelectedByType"), "dictItemsSelectedByType", save.SelectedByType, itemTypeKeys: true, blobBytes);
        save.LastLocatinID = Int32(Required(root, "lastLocatinID"), "lastLocatinID");
        save.Coins = Int64(Required(root, "coins"), "coins");
        save.Crystals = Int32(Required(root, "crystals"), "crystals");
        save.Potions = Int32(Required(root, "potions"), "potions");
        save.Exp = Int32(Required(root, "exp"), "exp");
        save.CurrentHardMode = Int32(Required(root, "currentHardMode"), "currentHardMode");
        return save;
    }

    /// <summary>The member's value: a primitive (boxed), a record, or null.</summary>
    private static object? Required(ClassRecord c, string member)
    {
        if (!c.HasMember(member)) throw new NrbfFormatException($"member '{member}' is missing");
        return Value(c, member);
    }

    private static object? Value(ClassRecord c, string member)
    {
        var raw = c.GetRawValue(member);
        // A primitive stored as a record of its own (a member typed as an object) counts as its value.
        return raw is PrimitiveTypeRecord p ? p.Value : raw;
    }

    private static int Int32(object? v, string what) =>
        v is int i ? i : throw new NrbfFormatException($"member '{what}' is {Describe(v)}, not a 32-bit integer");

    private static long Int64(object? v, string what) =>
        v is long l ? l : throw new NrbfFormatException($"member '{what}' is {Describe(v)}, not a 64-bit integer");

    private static void ReadMap(object? value, string what, List<KeyValuePair<int, int>> into, bool itemTypeKeys, int blobBytes)
    {
        if (value is not ClassRecord map)
            throw new NrbfFormatException($"member '{what}' is {Describe(value)}, not a map");
        // A map that never held an entry is stored without its pair array.
        if (!map.HasMember("KeyValuePairs")) return;
        var pairsValue = Value(map, "KeyValuePairs");
        if (pairsValue == null) return;
        if (pairsValue is not SZArrayRecord<SerializationRecord> pairs)
            throw new NrbfFormatException($"the entries of '{what}' are {Describe(pairsValue)}, not an array");
        // Every entry takes bytes of its own; a count the blob cannot hold is refused before anything is allocated for it.
        if ((long)pairs.Length * MinPairBytes > blobBytes)
            throw new NrbfFormatException($"the entries of '{what}' claim {pairs.Length} pairs, more than the blob can hold");

        var seen = new HashSet<int>();
        foreach (var element in pairs.GetArray())
        {
            if (element is not ClassRecord pair)
                throw new NrbfFormatException($"an entry of '{what}' is not a key/value pair");
            if (!pair.HasMember("key")) throw new NrbfFormatException($"an entry of '{what}' has no key");
            if (!pair.HasMember("value")) throw new NrbfFormatException($"an entry of '{what}' has no value");
            var keyValue = Value(pair, "key");
            int key;
            if (itemTypeKeys)
            {
                if (keyValue is not ClassRecord kind || !kind.HasMember("value__"))
                    throw new NrbfFormatException($"a key of '{what}' is {Describe(keyValue)}, not an item kind");
                key = Int32(Value(kind, "value__"), what + " key");
            }
            else key = Int32(keyValue, what + " key");
            int v = Int32(Value(pair, "value"), what + " value");
            if (!seen.Add(key)) throw new NrbfFormatException($"key {key} appears twice in '{what}'");
            into.Add(new KeyValuePair<int, int>(key, v));
        }
    }

    private static string Describe(object? v) => v switch
    {
        null => "null",
        string => "a text",
        ClassRecord c => $"a '{c.TypeName.FullName}'",
        ArrayRecord => "an array",
        SerializationRecord r => "a " + r.RecordType + " record",
        _ => "a " + v.GetType().Name,
    };
}
