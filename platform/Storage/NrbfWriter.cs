using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace Lanternvale.Platform.Storage;

/// <summary>The primitive types a record member or array element can have, with their MS-NRBF type codes.</summary>
public enum NrbfPrimitive : byte
{
    Boolean = 1,
    Int32 = 8,
    Single = 11,
}

/// <summary>
/// A class record to write: its name and its members in declaration order, each with its value. Members
/// are primitives (inline), single-dimensional primitive arrays, or rectangular primitive arrays; an array
/// member may be null.
/// </summary>
public sealed class NrbfClass
{
    internal enum MemberKind { Primitive, PrimitiveArray, RectangularArray }

    internal readonly record struct Member(string Name, MemberKind Kind, NrbfPrimitive Type, int Rank, object? Value);

    private readonly List<Member> _members = new();

    public NrbfClass(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    /// <summary>The class name as the record stores it.</summary>
    public string Name { get; }

    internal IReadOnlyList<Member> Members => _members;

    public NrbfClass Boolean(string name, bool value) => Add(new Member(name, MemberKind.Primitive, NrbfPrimitive.Boolean, 0, value));
    public NrbfClass Int32(string name, int value) => Add(new Member(name, MemberKind.Primitive, NrbfPrimitive.Int32, 0, value));
    public NrbfClass Single(string name, float value) => Add(new Member(name, MemberKind.Primitive, NrbfPrimitive.Single, 0, value));

    public NrbfClass BooleanArray(string name, bool[]? values) => Add(new Member(name, MemberKind.PrimitiveArray, NrbfPrimitive.Boolean, 1, values));
    public NrbfClass Int32Array(string name, int[]? values) => Add(new Member(name, MemberKind.PrimitiveArray, NrbfPrimitive.Int32, 1, values));
    public NrbfClass SingleArray(string name, float[]? values) => Add(new Member(name, MemberKind.PrimitiveArray, NrbfPrimitive.Single, 1, values));

    /// <summary>
    /// A rectangular array of rank 2 or more, such as int[,,]. It is declared as a system class
    /// ("System.Int32[,,]") and written as a rectangular array record, last index fastest.
    /// </summary>
    public NrbfClass RectangularArray(string name, NrbfPrimitive elementType, int rank, Array? values)
    {
        if (rank < 2) throw new ArgumentOutOfRangeException(nameof(rank), "Use the single-dimensional forms for rank 1.");
        if (values != null)
        {
            if (values.Rank != rank || values.GetType().GetElementType() != NrbfTypes.ClrType(elementType))
                throw new ArgumentException($"Member '{name}' must be a {NrbfTypes.SystemClassName(elementType, rank)}.", nameof(values));
            for (int d = 0; d < rank; d++)
                if (values.GetLowerBound(d) != 0) throw new ArgumentException($"Member '{name}' must be zero-based.", nameof(values));
        }
        return Add(new Member(name, MemberKind.RectangularArray, elementType, rank, values));
    }

    private NrbfClass Add(Member member)
    {
        ArgumentException.ThrowIfNullOrEmpty(member.Name);
        foreach (var m in _members)
            if (m.Name == member.Name) throw new ArgumentException($"Member '{member.Name}' is declared twice.");
        _members.Add(member);
        return this;
    }
}

/// <summary>Names and CLR types of the primitive kinds, shared by the writer and the reader.</summary>
internal static class NrbfTypes
{
    public static Type ClrType(NrbfPrimitive type) => type switch
    {
        NrbfPrimitive.Boolean => typeof(bool),
        NrbfPrimitive.Int32 => typeof(int),
        NrbfPrimitive.Single => typeof(float),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    /// <summary>The declared class of a rectangular array member, e.g. "System.Int32[,,]".</summary>
    public static string SystemClassName(NrbfPrimitive type, int rank) =>
        "System." + ClrType(type).Name + "[" + new string(',', rank - 1) + "]";
}

/// <summary>
/// Writes one class record and the arrays it refers to as an MS-NRBF payload, laid out the way the
/// platform's general-purpose serializer lays out such a class: header (root 1), library 2, the class
/// record 1 with member names and types, then each non-null array in member order with ids from 3 on,
/// then the end marker. Only the records that layout needs are supported.
/// </summary>
public static class NrbfWriter
{
    private const int RootId = 1;
    private const int LibraryId = 2;
    private const int FirstArrayId = 3;

    // Record type codes.
    private const byte SerializationHeader = 0;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryArray = 7;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte ArraySinglePrimitive = 15;

    // Member type codes (BinaryTypeEnum).
    private const byte BinaryTypePrimitive = 0;
    private const byte BinaryTypeSystemClass = 3;
    private const byte BinaryTypePrimitiveArray = 7;

    private const byte ArrayRectangular = 2;

    public static byte[] Write(NrbfClass root, string libraryName)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentException.ThrowIfNullOrEmpty(libraryName);
        var o = new ArrayBufferWriter<byte>(1024);
        var members = root.Members;

        o.WriteByte(SerializationHeader);
        o.WriteInt32(RootId);
        o.WriteInt32(-1);
        o.WriteInt32(1);
        o.WriteInt32(0);

        o.WriteByte(BinaryLibrary);
        o.WriteInt32(LibraryId);
        o.WriteString(libraryName);

        o.WriteByte(ClassWithMembersAndTypes);
        o.WriteInt32(RootId);
        o.WriteString(root.Name);
        o.WriteInt32(members.Count);
        foreach (var m in members) o.WriteString(m.Name);
        foreach (var m in members)
            o.WriteByte(m.Kind switch
            {
                NrbfClass.MemberKind.Primitive => BinaryTypePrimitive,
                NrbfClass.MemberKind.PrimitiveArray => BinaryTypePrimitiveArray,
                _ => BinaryTypeSystemClass,
            });
        foreach (var m in members)
        {
            if (m.Kind == NrbfClass.MemberKind.RectangularArray) o.WriteString(NrbfTypes.SystemClassName(m.Type, m.Rank));
            else o.WriteByte((byte)m.Type);
        }
        o.WriteInt32(LibraryId);

        // Values: primitives inline, arrays as references to the records that follow.
        int nextId = FirstArrayId;
        foreach (var m in members)
        {
            if (m.Kind == NrbfClass.MemberKind.Primitive) WritePrimitive(o, m.Type, m.Value!);
            else if (m.Value == null) o.WriteByte(ObjectNull);
            else
            {
                o.WriteByte(MemberReference);
                o.WriteInt32(nextId++);
            }
        }

        nextId = FirstArrayId;
        foreach (var m in members)
        {
            if (m.Kind == NrbfClass.MemberKind.Primitive || m.Value is not Array array) continue;
            if (m.Kind == NrbfClass.MemberKind.PrimitiveArray)
            {
                o.WriteByte(ArraySinglePrimitive);
                o.WriteInt32(nextId++);
                o.WriteInt32(array.Length);
                o.WriteByte((byte)m.Type);
            }
            else
            {
                o.WriteByte(BinaryArray);
                o.WriteInt32(nextId++);
                o.WriteByte(ArrayRectangular);
                o.WriteInt32(array.Rank);
                for (int d = 0; d < array.Rank; d++) o.WriteInt32(array.GetLength(d));
                o.WriteByte(BinaryTypePrimitive);
                o.WriteByte((byte)m.Type);
            }
            WriteElements(o, m.Type, array);
        }

        o.WriteByte(MessageEnd);
        return o.WrittenSpan.ToArray();
    }

    private static void WritePrimitive(ArrayBufferWriter<byte> o, NrbfPrimitive type, object value)
    {
        switch (type)
        {
            case NrbfPrimitive.Boolean: o.WriteByte((bool)value ? (byte)1 : (byte)0); break;
            case NrbfPrimitive.Int32: o.WriteInt32((int)value); break;
            case NrbfPrimitive.Single: o.WriteSingle((float)value); break;
        }
    }

    // Elements in storage order, which for a multi-dimensional array is last index fastest.
    private static void WriteElements(ArrayBufferWriter<byte> o, NrbfPrimitive type, Array array)
    {
        switch (type)
        {
            case NrbfPrimitive.Boolean:
                foreach (bool v in Flatten<bool>(array)) o.WriteByte(v ? (byte)1 : (byte)0);
                break;
            case NrbfPrimitive.Int32:
                foreach (int v in Flatten<int>(array)) o.WriteInt32(v);
                break;
            case NrbfPrimitive.Single:
                foreach (float v in Flatten<float>(array)) o.WriteSingle(v);
                break;
        }
    }

    private static T[] Flatten<T>(Array array) where T : unmanaged
    {
        if (array is T[] flat) return flat;
        var copy = new T[array.Length];
        Buffer.BlockCopy(array, 0, copy, 0, Buffer.ByteLength(array));
        return copy;
    }

    private static void WriteByte(this ArrayBufferWriter<byte> o, byte value)
    {
        o.GetSpan(1)[0] = value;
        o.Advance(1);
    }

    private static void WriteInt32(this ArrayBufferWriter<byte> o, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(o.GetSpan(4), value);
        o.Advance(4);
    }

    private static void WriteSingle(this ArrayBufferWriter<byte> o, float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(o.GetSpan(4), value);
        o.Advance(4);
    }

    // UTF-8 bytes after their count in 7-bit groups, low group first, high bit meaning "more follows".
    private static void WriteString(this ArrayBufferWriter<byte> o, string value)
    {
        int count = Encoding.UTF8.GetByteCount(value);
        for (uint n = (uint)count; ; n >>= 7)
        {
            if (n < 0x80) { o.WriteByte((byte)n); break; }
            o.WriteByte((byte)(n | 0x80));
        }
        o.Advance(Encoding.UTF8.GetBytes(value, o.GetSpan(count)));
    }
}
