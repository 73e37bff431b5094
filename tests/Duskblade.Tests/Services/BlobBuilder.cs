/*
 * Writes .NET binary object streams by hand, so tests can feed the save reader both valid and
 * deliberately broken layouts. Each method appends to one shared stream and returns the builder,
 * so the order of the calls is the order of the bytes. Ids, counts and references are not checked;
 * the caller keeps them consistent, or breaks them on purpose. Save combines the pieces into a
 * whole SaveData blob, and Bytes gives a copy of what has been written.
 */
using System.Text;

namespace Duskblade.Tests.Services;

/// <summary>Hand-writes streams in the binary object format, record by record, for tests.</summary>
internal sealed class BlobBuilder
{
    private readonly MemoryStream ms = new();
    private readonly BinaryWriter w;

    public BlobBuilder() => w = new BinaryWriter(ms, new UTF8Encoding(false));

    public const string MapClass = "System.Collections.Generic.Dictionary`2[[System.Int32, mscorlib],[System.Int32, mscorlib]]";

    public BlobBuilder Byte(byte b) { w.Write(b); return this; }
    public BlobBuilder Int(int v) { w.Write(v); return this; }
    public BlobBuilder Long(long v) { w.Write(v); return this; }
    /// <summary>
    /// BinaryWriter puts the byte length before the text in 7-bit groups, which is the string form
    /// the format uses.
    /// </summary>
    public BlobBuilder Str(string s) { w.Write(s); return this; }
    public BlobBuilder Raw(byte[] b) { w.Write(b); return this; }

    /// <summary>
    /// The root id names the object that the reader returns, so a record with that id must follow.
    /// The -1 is the header id, and 1 and 0 are the format version.
    /// </summary>
    public BlobBuilder Header(int root = 1) => Byte(0).Int(root).Int(-1).Int(1).Int(0);
    public BlobBuilder Library(int id = 2, string name = "Other.Library, Version=1.2.3.4") => Byte(12).Int(id).Str(name);
    public BlobBuilder Ref(int id) => Byte(9).Int(id);
    public BlobBuilder Null() => Byte(10);
    public BlobBuilder End() => Byte(11);
    public BlobBuilder Text(int id, string s) => Byte(6).Int(id).Str(s);
    /// <summary>
    /// The first 8 marks a typed primitive record and the second says Int32; Int64 is 9.
    /// </summary>
    public BlobBuilder TypedInt(int v) => Byte(8).Byte(8).Int(v);
    public BlobBuilder TypedLong(long v) => Byte(8).Byte(9).Long(v);

    /// <summary>A class record with member kinds: kind 5 (with library 2) or 4 (system class).</summary>
    public BlobBuilder Class(byte record, int id, string name, params (string Name, byte Kind, object? Info)[] members)
    {
        // The format groups all names, then all kinds, then the extra type data, hence three
        // loops. Member values are not written here: the caller appends one per member, in the
        // same order.
        Byte(record).Int(id).Str(name).Int(members.Length);
        foreach (var m in members) Str(m.Name);
        foreach (var m in members) Byte(m.Kind);
        foreach (var m in members)
        {
            // Primitive members carry a type byte, system classes a name, and library classes a
            // name with a library id. A null Info writes nothing, which suits text and object
            // members.
            switch (m.Info)
            {
                case byte b: Byte(b); break;
                case string s: Str(s); break;
                case ValueTuple<string, int> c: Str(c.Item1).Int(c.Item2); break;
            }
        }
        if (record == 5) Int(2);
        return this;
    }

    /// <summary>A class record without member kinds (3 with library 2, or 2): every value is a record.</summary>
    public BlobBuilder ClassNoTypes(byte record, int id, string name, params string[] members)
    {
        Byte(record).Int(id).Str(name).Int(members.Length);
        foreach (var m in members) Str(m);
        if (record == 3) Int(2);
        return this;
    }

    /// <summary>
    /// The order is tied to the values that Save writes: two references, an Int32, an Int64 and
    /// four more Int32. Tests also replace entries by index.
    /// </summary>
    public static readonly (string, byte, object?)[] SaveMembers =
    [
        ("dictItems", 3, MapClass), ("dictItemsSelectedByType", 3, MapClass), ("lastLocatinID", 0, (byte)8),
        ("coins", 0, (byte)9), ("crystals", 0, (byte)8), ("potions", 0, (byte)8), ("exp", 0, (byte)8), ("currentHardMode", 0, (byte)8),
    ];

    /// <summary>A map record and, after it, its pair array of int keys and values (referenced, as the runtime writes it).</summary>
    public BlobBuilder IntMap(int id, int arrayId, params (int K, int V)[] pairs)
    {
        Class(4, id, MapClass, ("Version", 0, (byte)8), ("Comparer", 3, "cmp"), ("HashSize", 0, (byte)8), ("KeyValuePairs", 3, "pair[]"));
        Int(pairs.Length).Null().Int(3).Ref(arrayId);
        Byte(7).Int(arrayId).Byte(0).Int(1).Int(pairs.Length).Byte(3).Str("pair");
        for (int i = 0; i < pairs.Length; i++)
        {
            // The first pair carries the full layout and later ones only point back to it. With
            // array id 30 the first pair has id -130 and the second -1130.
            if (i == 0) Class(4, -100 - arrayId, "pair", ("key", 0, (byte)8), ("value", 0, (byte)8));
            else Byte(1).Int(-100 - arrayId - i * 1000).Int(-100 - arrayId);
            Int(pairs[i].K).Int(pairs[i].V);
        }
        return this;
    }

    public byte[] Bytes
    {
        // Flushing first moves anything the writer still holds into the stream before it is
        // copied.
        get { w.Flush(); return ms.ToArray(); }
    }

    /// <summary>A well-formed SaveData blob with empty maps, values 1…6; <paramref name="values"/> may write other member values.</summary>
    public static byte[] Save(string rootName = "SaveData", (string, byte, object?)[]? members = null, Action<BlobBuilder>? values = null)
    {
        // The root has id 1 to match the header. Its references to 3 and 4 point forward to the
        // maps written after it, so replaced member values must keep those references or break
        // them knowingly.
        var b = new BlobBuilder().Header().Library().Class(5, 1, rootName, members ?? SaveMembers);
        if (values != null) values(b);
        else b.Ref(3).Ref(4).Int(1).Long(2).Int(3).Int(4).Int(5).Int(6);
        return b.IntMap(3, 30).IntMap(4, 40).End().Bytes;
    }
}
