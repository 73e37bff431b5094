/*
 * Decodes a byte array in one forward pass into a graph of plain nodes. NrbfReader.Read creates a
 * reader for that one array; ReadStream checks the header, then takes records until the end mark,
 * and ReadRecord recurses through class members and array elements. The methods share the
 * position, the table of objects by id, the table of class layouts and a count of pending nulls,
 * so fields must be read exactly in stream order. References stay as bare ids during the pass, and
 * the caller turns them into objects afterwards with Graph.Resolve.
 */
using System.Text;

namespace Duskblade.Game.Services;

/// <summary>A stream that is not a readable object graph; the message says why.</summary>
internal sealed class NrbfFormatException(string message) : Exception(message);

/// <summary>Kinds of primitive value in the format.</summary>
internal enum NrbfPrimitive : byte
{
    /// <summary>
    /// The numbers are the type codes as they stand in the stream, and ReadPrimitiveType casts the
    /// byte straight to this enum, so they must not be renumbered. Code 4 is a gap and is refused
    /// there.
    /// </summary>
    Boolean = 1, Byte = 2, Char = 3, Decimal = 5, Double = 6, Int16 = 7, Int32 = 8, Int64 = 9, SByte = 10,
    Single = 11, TimeSpan = 12, DateTime = 13, UInt16 = 14, UInt32 = 15, UInt64 = 16, Null = 17, String = 18,
}

/// <summary>A decoded value: never an instance of a type the stream names, only plain data.</summary>
internal abstract class NrbfValue;

internal sealed class NrbfNull : NrbfValue
{
    /// <summary>
    /// The node holds no state, so one instance serves all nulls: a run of 1000 nulls in an array
    /// adds this same object 1000 times.
    /// </summary>
    public static readonly NrbfNull Instance = new();
}

internal sealed class NrbfPrimitiveValue(NrbfPrimitive type, object value) : NrbfValue
{
    public NrbfPrimitive Type { get; } = type;
    /// <summary>
    /// The runtime type follows Type: Int16 holds a short, UInt32 a uint. Exceptions to expect when
    /// unboxing: Char and Decimal hold a string, and TimeSpan and DateTime hold the raw 64-bit
    /// number as a long.
    /// </summary>
    public object Value { get; } = value;
}

/// <summary>
/// Holds only the id, because the object may come later in the stream. Whether it exists is found
/// out in Graph.Resolve, not while reading.
/// </summary>
internal sealed class NrbfReference(int id) : NrbfValue
{
    public int Id { get; } = id;
}

/// <summary>
/// Text from a string record, which has an id and can be referenced. Text stored as a primitive
/// arrives as an NrbfPrimitiveValue of type String instead, so code that wants text can meet both
/// forms.
/// </summary>
internal sealed class NrbfString(string value) : NrbfValue
{
    public string Value { get; } = value;
}

/// <summary>Member names and kinds of a class record, shared by the records that reuse it.</summary>
internal sealed class NrbfClassLayout(string name, string[] members, byte[]? kinds, object?[]? infos)
{
    public string Name { get; } = name;
    public string[] Members { get; } = members;
    /// <summary>Member kinds; null when the record gives none (every value is then a record).</summary>
    public byte[]? Kinds { get; } = kinds;
    /// <summary>
    /// Runs parallel to Kinds, and is null when Kinds is. An entry is a boxed byte (the primitive
    /// type code) for the primitive and primitive array kinds, a class name for the two class
    /// kinds, and null for the rest.
    /// </summary>
    public object?[]? Infos { get; } = infos;
}

internal sealed class NrbfClass(NrbfClassLayout layout, NrbfValue[] values) : NrbfValue
{
    public NrbfClassLayout Layout { get; } = layout;
    public string Name => Layout.Name;
    /// <summary>
    /// Values[i] belongs to Layout.Members[i]. The reader fills this array after the object has
    /// been built and entered in the object table, so entries are null while its members are still
    /// being read.
    /// </summary>
    public NrbfValue[] Values { get; } = values;

    /// <summary>The value of the first member with that name, or null when there is none.</summary>
    public NrbfValue? Member(string name)
    {
        // A member stored as null gives NrbfNull, not a C# null, and a member stored as a
        // reference is returned unresolved, so pass the result through Graph.Resolve before
        // testing its type.
        var names = Layout.Members;
        for (int i = 0; i < names.Length; i++)
            if (names[i] == name) return Values[i];
        return null;
    }
}

/// <summary>
/// Elements are in stream order. An array of several dimensions is flattened and its rank and sizes
/// are not kept: a 2 by 3 array is a list of 6.
/// </summary>
internal sealed class NrbfArray(List<NrbfValue> elements) : NrbfValue
{
    public List<NrbfValue> Elements { get; } = elements;
}

/// <summary>
/// Reads a stream in the .NET binary object format into plain values. It accepts the records
/// a serialized object graph may hold, in any order the format allows (libraries anywhere,
/// objects inline or referenced before or after they appear), and never creates an instance of
/// a type the stream names. Every length and count is checked against the bytes that remain
/// and against fixed caps, nesting is bounded, and a reference is only ever looked up, never
/// followed recursively, so a forged stream ends in a <see cref="NrbfFormatException"/>.
/// </summary>
internal sealed class NrbfReader
{
    /// <summary>
    /// Top-level records have depth 0, so depth 64 is still read and 65 is refused. The limit
    /// guards the call stack, since a stack overflow in .NET cannot be caught.
    /// </summary>
    public const int MaxNesting = 64;
    /// <summary>
    /// Holds for each dimension and also for the product of the dimensions; exactly 65536 is still
    /// allowed.
    /// </summary>
    public const int MaxArrayLength = 1 << 16;
    public const int MaxMembers = 4096;
    public const int MaxRank = 32;

    private const byte KindPrimitive = 0, KindString = 1, KindObject = 2, KindSystemClass = 3, KindClass = 4,
        KindObjectArray = 5, KindStringArray = 6, KindPrimitiveArray = 7;

    private readonly byte[] data;
    private int pos;
    private readonly Dictionary<int, NrbfValue> objects = new();
    private readonly Dictionary<int, NrbfClassLayout> layouts = new();
    private readonly HashSet<int> libraries = new();
    /// <summary>
    /// Second result of ReadRecord: a null-run record returns one NrbfNull and leaves its length
    /// here. ReadRecordElements expands the run and sets this back to 0; the other callers treat a
    /// value above 0 as an error.
    /// </summary>
    private int pendingNulls;

    private NrbfReader(byte[] data) => this.data = data;

    /// <summary>The root object and every object that has an id.</summary>
    public sealed record Graph(NrbfValue Root, IReadOnlyDictionary<int, NrbfValue> Objects)
    {
        /// <summary>Follows one reference (a referenced object is never itself a reference).</summary>
        public NrbfValue Resolve(NrbfValue value)
        {
            // Anything but a reference passes through unchanged, so callers need not test first.
            if (value is not NrbfReference r) return value;
            return Objects.TryGetValue(r.Id, out var v) ? v : throw new NrbfFormatException($"reference to missing object {r.Id}");
        }
    }

    public static Graph Read(byte[] data)
    {
        var reader = new NrbfReader(data);
        return reader.ReadStream();
    }

    private Graph ReadStream()
    {
        if (data.Length == 0) throw new NrbfFormatException("empty stream");
        if (ReadByte() != 0) throw new NrbfFormatException("no stream header");
        int rootId = ReadInt32();
        ReadInt32(); // header id
        int major = ReadInt32(), minor = ReadInt32();
        if (major != 1 || minor != 0) throw new NrbfFormatException($"unsupported format version {major}.{minor}");

        // Records with an id enter the object table as they are read, so the returned value is
        // needed only for the check below. A stream without an end mark fails in ReadByte, and
        // bytes after the mark are not looked at.
        while (true)
        {
            byte kind = ReadByte();
            if (kind == 11) break; // message end
            if (kind == 12) { ReadLibrary(); continue; }
            var value = ReadRecord(kind, depth: 0);
            if (value is NrbfReference or NrbfNull || pendingNulls > 0)
                throw new NrbfFormatException($"record {kind} cannot stand at the top level");
        }

        // Looked up only after the last record, because the root may stand anywhere among them.
        if (!objects.TryGetValue(rootId, out var root)) throw new NrbfFormatException($"root object {rootId} is missing");
        return new Graph(root, objects);
    }

    // ---------------------------------------------------------------- records

    /// <summary>Reads the next value record (skipping libraries in front of it).</summary>
    private NrbfValue ReadValueRecord(int depth)
    {
        byte kind = ReadByte();
        while (kind == 12)
        {
            ReadLibrary();
            kind = ReadByte();
        }
        var v = ReadRecord(kind, depth);
        if (pendingNulls > 0) throw new NrbfFormatException("a run of nulls outside an array");
        return v;
    }

    /// <summary>
    /// The caller has already consumed the kind byte. Each case must consume exactly the fields of
    /// its record, or the next kind byte is taken from the wrong place.
    /// </summary>
    private NrbfValue ReadRecord(byte kind, int depth)
    {
        if (depth > MaxNesting) throw new NrbfFormatException("objects nested too deeply");
        switch (kind)
        {
            case 1: // class with id: reuses an earlier layout
            {
                int id = ReadInt32();
                int metadataId = ReadInt32();
                // The id names the record that first described the class. Records of this kind do
                // not register a layout themselves, so with objects 5, 6 and 7 of one class, both
                // 6 and 7 must name 5.
                if (!layouts.TryGetValue(metadataId, out var layout))
                    throw new NrbfFormatException($"class layout {metadataId} is not known");
                return ReadClassValues(id, layout, depth);
            }
            case 2: // system class with members (no kinds)
            {
                var (id, name, members) = ReadClassInfo();
                // The layout is registered before the values are read, so a nested object of the
                // same class, such as the next node of a linked list, can already reuse it.
                return ReadClassValues(id, Register(id, new NrbfClassLayout(name, members, null, null)), depth);
            }
            case 3: // class with members (no kinds)
            {
                var (id, name, members) = ReadClassInfo();
                ReadLibraryRef();
                return ReadClassValues(id, Register(id, new NrbfClassLayout(name, members, null, null)), depth);
            }
            case 4: // system class with members and types
            {
                var (id, name, members) = ReadClassInfo();
                var (kinds, infos) = ReadMemberTypes(members.Length);
                return ReadClassValues(id, Register(id, new NrbfClassLayout(name, members, kinds, infos)), depth);
            }
            case 5: // class with members and types
            {
                var (id, name, members) = ReadClassInfo();
                var (kinds, infos) = ReadMemberTypes(members.Length);
                // Here the library id follows the member types, while in kind 3 it directly
                // follows the names. It has to be consumed before the first value.
                ReadLibraryRef();
                return ReadClassValues(id, Register(id, new NrbfClassLayout(name, members, kinds, infos)), depth);
            }
            case 6: // string
            {
                int id = ReadInt32();
                return Define(id, new NrbfString(ReadString()));
            }
            case 7: return ReadBinaryArray(depth);
            case 8: // primitive with its type
            {
                var type = ReadPrimitiveType();
                return ReadPrimitive(type);
            }
            case 9: return new NrbfReference(ReadInt32());
            case 10: return NrbfNull.Instance;
            case 13: pendingNulls = ReadByte(); return NrbfNull.Instance;
            case 14:
            {
                int n = ReadInt32();
                if (n < 0) throw new NrbfFormatException("negative run of nulls");
                pendingNulls = n;
                return NrbfNull.Instance;
            }
            case 15: // single-dimensional array of primitives
            {
                int id = ReadInt32();
                int length = ReadLength();
                var type = ReadPrimitiveType();
                // The capacity is bounded by the bytes left, so a claimed length of 60000 with 12
                // bytes remaining reserves 12 slots. It is only a starting size: the Null type
                // takes no bytes, so the list may grow beyond it.
                var list = new List<NrbfValue>(Math.Min(length, Remaining));
                for (int i = 0; i < length; i++) list.Add(ReadPrimitive(type));
                return Define(id, new NrbfArray(list));
            }
            case 16: // single-dimensional array of objects
            case 17: // single-dimensional array of strings
            {
                int id = ReadInt32();
                int length = ReadLength();
                return Define(id, new NrbfArray(ReadRecordElements(length, depth)));
            }
            default:
                // The kind byte was the last one read, hence pos - 1.
                throw new NrbfFormatException($"unsupported record kind {kind} at byte {pos - 1}");
        }
    }

    private NrbfClassLayout Register(int id, NrbfClassLayout layout)
    {
        if (!layouts.TryAdd(id, layout)) throw new NrbfFormatException($"object id {id} used twice");
        return layout;
    }

    private NrbfValue Define(int id, NrbfValue value)
    {
        // Objects, strings and arrays share one id space, so a string and a class with the same id
        // collide here.
        if (id == 0) throw new NrbfFormatException("object id 0");
        if (!objects.TryAdd(id, value)) throw new NrbfFormatException($"object id {id} used twice");
        return value;
    }

    private NrbfClass ReadClassValues(int id, NrbfClassLayout layout, int depth)
    {
        var values = new NrbfValue[layout.Members.Length];
        var result = new NrbfClass(layout, values);
        // Entered before the members are read, so a nested object that repeats this id is refused
        // at once. The values array is then filled in place.
        Define(id, result);
        for (int i = 0; i < values.Length; i++)
        {
            // Without kinds, each value is treated as an object and so read as a full record.
            // Primitive members have no kind byte in front; their raw bytes follow directly, which
            // is why the layout must supply the type.
            byte kind = layout.Kinds == null ? KindObject : layout.Kinds[i];
            values[i] = kind == KindPrimitive
                ? ReadPrimitive((NrbfPrimitive)(byte)layout.Infos![i]!)
                : ReadValueRecord(depth + 1);
        }
        return result;
    }

    private NrbfValue ReadBinaryArray(int depth)
    {
        int id = ReadInt32();
        byte shape = ReadByte();
        if (shape > 5) throw new NrbfFormatException($"unknown array shape {shape}");
        int rank = ReadInt32();
        if (rank < 1 || rank > MaxRank) throw new NrbfFormatException($"array rank {rank} out of range");
        long total = 1;
        for (int i = 0; i < rank; i++)
        {
            // Both factors are at most 65536, so the product fits a long and is checked before the
            // next step. For example, 300 by 300 gives 90000 and is refused; a dimension of 0
            // gives an empty array.
            total *= ReadLength();
            if (total > MaxArrayLength) throw new NrbfFormatException("array too long");
        }
        // Shapes 3 to 5 carry one lower bound per dimension. The bounds are dropped, but must be
        // consumed to reach the element kind.
        if (shape >= 3)
            for (int i = 0; i < rank; i++) ReadInt32(); // lower bounds
        byte kind = ReadByte();
        object? info = ReadAdditionalInfo(kind);
        int count = (int)total;
        List<NrbfValue> elements;
        if (kind == KindPrimitive)
        {
            var type = (NrbfPrimitive)(byte)info!;
            elements = new List<NrbfValue>(Math.Min(count, Remaining));
            for (int i = 0; i < count; i++) elements.Add(ReadPrimitive(type));
        }
        else elements = ReadRecordElements(count, depth);
        return Define(id, new NrbfArray(elements));
    }

    private List<NrbfValue> ReadRecordElements(int length, int depth)
    {
        var list = new List<NrbfValue>(Math.Min(length, Remaining));
        // Counts elements, not records, since one null run can fill many places.
        while (list.Count < length)
        {
            byte kind = ReadByte();
            while (kind == 12)
            {
                ReadLibrary();
                kind = ReadByte();
            }
            var v = ReadRecord(kind, depth + 1);
            if (kind is 13 or 14)
            {
                int n = pendingNulls;
                pendingNulls = 0;
                // With length 5 and 2 elements read, a run of 3 completes the array and a run of 4
                // is refused. Comparing with the places left, rather than adding, cannot overflow
                // for a huge run.
                if (n > length - list.Count) throw new NrbfFormatException("run of nulls longer than its array");
                for (int i = 0; i < n; i++) list.Add(NrbfNull.Instance);
                continue;
            }
            list.Add(v);
        }
        return list;
    }

    // ---------------------------------------------------------------- pieces

    private (int Id, string Name, string[] Members) ReadClassInfo()
    {
        int id = ReadInt32();
        string name = ReadString();
        int count = ReadInt32();
        // Each name takes at least its length byte, so a count above the bytes left cannot be true
        // and is refused before the array is allocated.
        if (count < 0 || count > MaxMembers || count > Remaining)
            throw new NrbfFormatException($"member count {count} out of range");
        var members = new string[count];
        for (int i = 0; i < count; i++) members[i] = ReadString();
        return (id, name, members);
    }

    private (byte[] Kinds, object?[] Infos) ReadMemberTypes(int count)
    {
        var kinds = new byte[count];
        // The kinds of all members come first, then the extra infos in the same order, so the two
        // loops cannot be merged.
        for (int i = 0; i < count; i++)
        {
            kinds[i] = ReadByte();
            if (kinds[i] > KindPrimitiveArray) throw new NrbfFormatException($"unknown member kind {kinds[i]}");
        }
        var infos = new object?[count];
        for (int i = 0; i < count; i++) infos[i] = ReadAdditionalInfo(kinds[i]);
        return (kinds, infos);
    }

    /// <summary>
    /// The primitive type is boxed as a byte, and ReadClassValues and ReadBinaryArray unbox it as a
    /// byte before casting to the enum; boxing the enum itself would make those casts fail.
    /// </summary>
    private object? ReadAdditionalInfo(byte kind) => kind switch
    {
        KindPrimitive or KindPrimitiveArray => (byte)ReadValuePrimitiveType(),
        KindSystemClass => ReadString(),
        KindClass => ReadClassTypeInfo(),
        KindString or KindObject or KindObjectArray or KindStringArray => null,
        _ => throw new NrbfFormatException($"unknown member kind {kind}"),
    };

    private string ReadClassTypeInfo()
    {
        string name = ReadString();
        ReadInt32(); // library id
        return name;
    }

    private void ReadLibrary()
    {
        int id = ReadInt32();
        ReadString();
        // The set serves only to detect a repeated id; the library name is read past and dropped.
        if (!libraries.Add(id)) throw new NrbfFormatException($"library id {id} used twice");
    }

    private void ReadLibraryRef() => ReadInt32();

    private NrbfPrimitive ReadPrimitiveType()
    {
        byte b = ReadByte();
        if (b is < 1 or > 18 or 4) throw new NrbfFormatException($"unknown primitive type {b}");
        return (NrbfPrimitive)b;
    }

    /// <summary>A primitive type that carries a value of its own (not null or string).</summary>
    private NrbfPrimitive ReadValuePrimitiveType()
    {
        var t = ReadPrimitiveType();
        if (t is NrbfPrimitive.Null or NrbfPrimitive.String)
            throw new NrbfFormatException($"primitive type {t} cannot describe a member");
        return t;
    }

    private NrbfValue ReadPrimitive(NrbfPrimitive type)
    {
        // The arms have no common type, so each is boxed as its own type. Null consumes no bytes,
        // and its placeholder text is replaced by NrbfNull below.
        object v = type switch
        {
            NrbfPrimitive.Boolean => ReadByte() != 0,
            NrbfPrimitive.Byte => ReadByte(),
            NrbfPrimitive.SByte => (sbyte)ReadByte(),
            NrbfPrimitive.Char => ReadChar(),
            NrbfPrimitive.Decimal => ReadString(),
            NrbfPrimitive.Double => BitConverter.Int64BitsToDouble(ReadInt64()),
            NrbfPrimitive.Single => BitConverter.Int32BitsToSingle(ReadInt32()),
            NrbfPrimitive.Int16 => (short)ReadUInt16(),
            NrbfPrimitive.UInt16 => ReadUInt16(),
            NrbfPrimitive.Int32 => ReadInt32(),
            NrbfPrimitive.UInt32 => (uint)ReadInt32(),
            NrbfPrimitive.Int64 => ReadInt64(),
            NrbfPrimitive.UInt64 => (ulong)ReadInt64(),
            NrbfPrimitive.TimeSpan => ReadInt64(),
            NrbfPrimitive.DateTime => ReadInt64(),
            NrbfPrimitive.String => ReadString(),
            NrbfPrimitive.Null => "",
            _ => throw new NrbfFormatException($"unknown primitive type {type}"),
        };
        if (type == NrbfPrimitive.Null) return NrbfNull.Instance;
        return new NrbfPrimitiveValue(type, v);
    }

    private int Remaining => data.Length - pos;

    private void Need(int n)
    {
        // Compares with what is left instead of computing pos + n, which could overflow for a
        // length near int.MaxValue. Callers pass n of 0 or more and call this before moving pos.
        if (n > Remaining) throw new NrbfFormatException($"stream ends early at byte {pos}");
    }

    private byte ReadByte()
    {
        Need(1);
        return data[pos++];
    }

    private ushort ReadUInt16()
    {
        Need(2);
        ushort v = (ushort)(data[pos] | data[pos + 1] << 8);
        pos += 2;
        return v;
    }

    private int ReadInt32()
    {
        Need(4);
        int v = BitConverter.ToInt32(data, pos);
        // BitConverter uses the machine's byte order while the stream is little-endian, so the
        // bytes are swapped on a big-endian machine.
        if (!BitConverter.IsLittleEndian) v = System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(v);
        pos += 4;
        return v;
    }

    private long ReadInt64()
    {
        Need(8);
        long v = BitConverter.ToInt64(data, pos);
        if (!BitConverter.IsLittleEndian) v = System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(v);
        pos += 8;
        return v;
    }

    private int ReadLength()
    {
        int n = ReadInt32();
        if (n < 0 || n > MaxArrayLength) throw new NrbfFormatException($"array length {n} out of range");
        return n;
    }

    /// <summary>
    /// Returns a string because a four-byte sequence decodes to two UTF-16 units. The first byte
    /// gives the length: 0xE2 means 2 more bytes, while 0x80 to 0xBF can only continue a character
    /// and is refused.
    /// </summary>
    private string ReadChar()
    {
        byte first = ReadByte();
        int extra = first < 0x80 ? 0 : first >= 0xF0 ? 3 : first >= 0xE0 ? 2 : first >= 0xC0 ? 1 : -1;
        if (extra < 0) throw new NrbfFormatException("malformed character");
        Need(extra);
        string s = DecodeUtf8(pos - 1, extra + 1);
        pos += extra;
        return s;
    }

    private string ReadString()
    {
        // Length as 7-bit groups, at most five bytes.
        int length = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (shift > 28) throw new NrbfFormatException("malformed string length");
            byte b = ReadByte();
            // Four bytes give 28 bits, so the fifth may add only 3 more to stay within a positive
            // int; this also refuses a sixth byte.
            if (shift == 28 && b > 0x07) throw new NrbfFormatException("string length out of range");
            // The low group comes first: 0xAC 0x02 gives 44 + (2 << 7) = 300.
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        if (length < 0) throw new NrbfFormatException("string length out of range");
        Need(length);
        string s = DecodeUtf8(pos, length);
        pos += length;
        return s;
    }

    /// <summary>
    /// Strict, so malformed bytes raise an exception instead of silently becoming replacement
    /// characters. That exception derives from ArgumentException, which DecodeUtf8 turns into the
    /// format error.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    private string DecodeUtf8(int start, int count)
    {
        try
        {
            return StrictUtf8.GetString(data, start, count);
        }
        catch (ArgumentException)
        {
            throw new NrbfFormatException($"malformed text at byte {start}");
        }
    }
}
