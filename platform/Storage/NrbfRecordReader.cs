using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace Lanternvale.Platform.Storage;

/// <summary>One expected member of a record: a primitive, or an array of primitives with fixed lengths.</summary>
public sealed class NrbfMemberShape
{
    private NrbfMemberShape(string name, NrbfPrimitive type, int[]? lengths)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (lengths != null && (lengths.Length == 0 || System.Array.Exists(lengths, n => n < 0)))
            throw new ArgumentException("Array lengths must be given and not negative.", nameof(lengths));
        Name = name;
        Type = type;
        Lengths = lengths;
    }

    public string Name { get; }
    public NrbfPrimitive Type { get; }
    /// <summary>Null for a single value; one length for a single-dimensional array, more for a rectangular one.</summary>
    public IReadOnlyList<int>? Lengths { get; }

    public static NrbfMemberShape Value(string name, NrbfPrimitive type) => new(name, type, null);

    /// <summary>A non-null array with exactly these lengths (one: single-dimensional; more: rectangular).</summary>
    public static NrbfMemberShape Array(string name, NrbfPrimitive type, params int[] lengths) => new(name, type, (int[])lengths.Clone());
}

/// <summary>What a record must look like: its class name and its members, in order.</summary>
public sealed class NrbfRecordShape
{
    public NrbfRecordShape(string className, params NrbfMemberShape[] members)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ClassName = className;
        Members = (NrbfMemberShape[])members.Clone();
    }

    public string ClassName { get; }
    public IReadOnlyList<NrbfMemberShape> Members { get; }
}

/// <summary>A record that passed every check: its member values, with arrays already copied out.</summary>
public sealed class NrbfRecord
{
    private readonly Dictionary<string, object> _values;

    internal NrbfRecord(string className, string libraryName, Dictionary<string, object> values)
    {
        ClassName = className;
        LibraryName = libraryName;
        _values = values;
    }

    public string ClassName { get; }
    /// <summary>The code library the file names (any is accepted).</summary>
    public string LibraryName { get; }

    /// <summary>A member's value: bool, int, float, or an array such as int[] or int[,,].</summary>
    public T Get<T>(string member) => (T)_values[member];
}

/// <summary>
/// Reads an MS-NRBF payload that must hold exactly one class record of a known shape, and nothing else.
/// Save files are outside input, so this is deliberately narrow: a size bound before decoding; a class
/// record as root with the expected class name (any library); exactly the expected members, in order,
/// each of the expected type; array ranks and lengths checked before any array is materialised; finite
/// floats; no records beyond those the members refer to; no bytes after the end. Anything else, including
/// every failure the decoder reports, reads as nothing. Only primitives and primitive arrays ever come out.
/// </summary>
public static class NrbfRecordReader
{
    /// <summary>Largest payload considered at all (the save records are well under 1 KiB).</summary>
    public const int MaxPayloadBytes = 64 * 1024;

    public static NrbfRecord? TryRead(byte[] payload, NrbfRecordShape shape) => TryRead(payload, shape, out _);

    /// <summary>The record, or null with <paramref name="problem"/> saying why (for the log).</summary>
    public static NrbfRecord? TryRead(byte[] payload, NrbfRecordShape shape, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(payload);
        ArgumentNullException.ThrowIfNull(shape);
        if (payload.Length > MaxPayloadBytes)
        {
            problem = "larger than " + MaxPayloadBytes + " bytes";
            return null;
        }
        if (!NrbfDecoder.StartsWithPayloadHeader(payload))
        {
            problem = "not a serialized record";
            return null;
        }
        try
        {
            return Check(payload, shape, out problem);
        }
        // The failures the decoder and the record accessors report for malformed input.
        catch (Exception e) when (e is SerializationException or EndOfStreamException or DecoderFallbackException
                                      or NotSupportedException or InvalidCastException or KeyNotFoundException
                                      or InvalidOperationException or IOException)
        {
            problem = "undecodable: " + e.Message;
            return null;
        }
    }

    private static NrbfRecord? Check(byte[] payload, NrbfRecordShape shape, out string? problem)
    {
        using var stream = new MemoryStream(payload, writable: false);
        var root = NrbfDecoder.Decode(stream, out var recordMap, options: null, leaveOpen: true);
        if (stream.Position != stream.Length)
            return Refuse("bytes after the end of the record", out problem);
        if (root is not ClassRecord record)
            return Refuse("the root is not a class record", out problem);
        if (record.TypeName.FullName != shape.ClassName)
            return Refuse("class '" + record.TypeName.FullName + "' instead of '" + shape.ClassName + "'", out problem);

        var names = record.MemberNames.ToList();
        if (names.Count != shape.Members.Count)
            return Refuse(names.Count + " members instead of " + shape.Members.Count, out problem);

        var values = new Dictionary<string, object>(names.Count, StringComparer.Ordinal);
        var arrays = new List<SerializationRecord>();
        for (int i = 0; i < names.Count; i++)
        {
            var expected = shape.Members[i];
            if (names[i] != expected.Name)
                return Refuse("member " + (i + 1) + " is '" + names[i] + "' instead of '" + expected.Name + "'", out problem);
            object? raw = record.GetRawValue(expected.Name);
            object? value = expected.Lengths == null
                ? CheckValue(raw, expected.Type)
                : CheckArray(raw, expected, arrays);
            if (value == null)
                return Refuse("member '" + expected.Name + "' is not " + Describe(expected), out problem);
            values.Add(expected.Name, value);
        }

        // Nothing in the file but the library, the root and the arrays it uses.
        foreach (var other in recordMap.Values)
        {
            if (other.RecordType == SerializationRecordType.BinaryLibrary || ReferenceEquals(other, root)) continue;
            if (!arrays.Exists(a => ReferenceEquals(a, other)))
                return Refuse("a record that the class does not use", out problem);
        }

        problem = null;
        return new NrbfRecord(shape.ClassName, record.TypeName.AssemblyName?.FullName ?? "", values);
    }

    private static object? CheckValue(object? raw, NrbfPrimitive type) => type switch
    {
        NrbfPrimitive.Boolean => raw as bool?,
        NrbfPrimitive.Int32 => raw as int?,
        NrbfPrimitive.Single => raw is float f && float.IsFinite(f) ? f : null,
        _ => null,
    };

    private static Array? CheckArray(object? raw, NrbfMemberShape expected, List<SerializationRecord> used)
    {
        if (raw is not ArrayRecord array) return null;
        // One array record serving two members would alias them once loaded.
        if (used.Exists(a => ReferenceEquals(a, array))) return null;
        var lengths = expected.Lengths!;
        if (array.Rank != lengths.Count) return null;
        var actual = array.Lengths;
        for (int d = 0; d < lengths.Count; d++)
            if (actual[d] != lengths[d]) return null;

        Array? result;
        if (lengths.Count == 1)
        {
            result = expected.Type switch
            {
                NrbfPrimitive.Boolean => (array as SZArrayRecord<bool>)?.GetArray(),
                NrbfPrimitive.Int32 => (array as SZArrayRecord<int>)?.GetArray(),
                NrbfPrimitive.Single => (array as SZArrayRecord<float>)?.GetArray(),
                _ => null,
            };
        }
        else
        {
            var clrType = NrbfTypes.ClrType(expected.Type).MakeArrayType(lengths.Count);
            result = array.TypeNameMatches(clrType) ? array.GetArray(clrType, allowNulls: false) : null;
        }
        if (result == null || result.Length != Product(lengths)) return null;
        if (expected.Type == NrbfPrimitive.Single && !AllFinite(result)) return null;
        used.Add(array);
        return result;
    }

    private static long Product(IReadOnlyList<int> lengths)
    {
        long n = 1;
        foreach (int l in lengths) n *= l;
        return n;
    }

    private static bool AllFinite(Array floats)
    {
        foreach (float f in floats)
            if (!float.IsFinite(f)) return false;
        return true;
    }

    private static string Describe(NrbfMemberShape m)
    {
        string type = NrbfTypes.ClrType(m.Type).Name;
        if (m.Lengths != null) return (type == "Int32" ? "an " : "a ") + type + " array of lengths " + string.Join(" x ", m.Lengths);
        if (m.Type == NrbfPrimitive.Single) return "a finite " + type;
        return (type == "Int32" ? "an " : "a ") + type;
    }

    private static NrbfRecord? Refuse(string why, out string? problem)
    {
        problem = why;
        return null;
    }
}
