using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Lunet.Modules.Pb;

/// <summary>A loaded message, map-entry or enum type with its lookup tables, built once per load.</summary>
internal sealed class PbType
{
    private const int DenseNumberLimit = 1024;

    private Dictionary<string, PbField>.AlternateLookup<ReadOnlySpan<char>> fieldsByName;
    private PbField?[] denseFields = [];
    private Dictionary<int, PbField>? sparseFields;
    private Dictionary<string, PbEnumValue>.AlternateLookup<ReadOnlySpan<char>> valuesByName;
    private Dictionary<int, PbEnumValue> valuesByNumber = [];
    private readonly Dictionary<IntPtr, PbField> fieldsByKeyAddress = [];

    public PbType(string fullName, PbTypeKind kind, bool isProto3)
    {
        FullName = fullName;
        FullNameUtf8 = Encoding.UTF8.GetBytes(fullName);
        BaseName = fullName[(fullName.LastIndexOf('.') + 1)..];
        Kind = kind;
        IsProto3 = isProto3;
        fieldsByName = new Dictionary<string, PbField>().GetAlternateLookup<ReadOnlySpan<char>>();
        valuesByName = new Dictionary<string, PbEnumValue>().GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>The full name with the leading dot, as ".pkg.Msg".</summary>
    public string FullName { get; }
    public byte[] FullNameUtf8 { get; }
    public string BaseName { get; }
    public PbTypeKind Kind { get; }
    public bool IsProto3 { get; }
    /// <summary>Fields in field-number order.</summary>
    public PbField[] Fields { get; private set; } = [];
    private PbField[] DeclaredFields { get; set; } = [];
    public PbField[] RepeatedFields { get; private set; } = [];
    public string[] OneofNames { get; private set; } = [];
    public byte[][] OneofNamesUtf8 { get; private set; } = [];
    /// <summary>Enum values in declaration order.</summary>
    public PbEnumValue[] Values { get; private set; } = [];
    public PbEnumValue? ZeroValue { get; private set; }

    /// <summary>Registry reference to this type's defaults table; 0 when not built.</summary>
    public int DefaultsRef { get; set; }
    /// <summary>Whether the defaults table is one a script set with "pb.defaults".</summary>
    public bool HasCustomDefaults { get; set; }

    public string KindName => Kind switch
    {
        PbTypeKind.Enum => "enum",
        PbTypeKind.Map => "map",
        _ => "message",
    };

    /// <summary>Sets the fields the type declares; extensions come on top with <see cref="Extend"/>.</summary>
    public void Declare(IEnumerable<PbField> fields, string[] oneofNames)
    {
        DeclaredFields = fields.ToArray();
        SetFields(DeclaredFields, oneofNames);
    }

    /// <summary>The declared fields plus these extension fields, replacing earlier extensions; a declared number wins.</summary>
    public void Extend(IEnumerable<PbField> extensionFields)
    {
        var taken = DeclaredFields.Select(f => f.Number).ToHashSet();
        SetFields(DeclaredFields.Concat(extensionFields.Where(f => taken.Add(f.Number))), OneofNames);
    }

    public bool RemoveField(PbField field)
    {
        if (Array.IndexOf(Fields, field) < 0)
            return false;
        DeclaredFields = DeclaredFields.Where(f => f != field).ToArray();
        SetFields(Fields.Where(f => f != field), OneofNames);
        return true;
    }

    private void SetFields(IEnumerable<PbField> fields, string[] oneofNames)
    {
        Fields = fields.OrderBy(f => f.Number).ToArray();
        for (var i = 0; i < Fields.Length; i++)
            Fields[i].Index = i;
        RepeatedFields = Fields.Where(f => f.IsRepeated).ToArray();
        OneofNames = oneofNames;
        OneofNamesUtf8 = oneofNames.Select(n => Encoding.UTF8.GetBytes(n)).ToArray();
        var byName = new Dictionary<string, PbField>(StringComparer.Ordinal);
        foreach (var field in Fields)
            byName.TryAdd(field.Name, field);
        fieldsByName = byName.GetAlternateLookup<ReadOnlySpan<char>>();
        fieldsByKeyAddress.Clear();
        var maxNumber = Fields.Length == 0 ? 0 : Fields[^1].Number;
        if (maxNumber <= DenseNumberLimit)
        {
            denseFields = new PbField?[maxNumber + 1];
            foreach (var field in Fields)
                denseFields[field.Number] = field;
            sparseFields = null;
        }
        else
        {
            sparseFields = Fields.GroupBy(f => f.Number).ToDictionary(g => g.Key, g => g.First());
        }
    }

    public void SetValues(IEnumerable<PbEnumValue> values)
    {
        Values = values.ToArray();
        var byName = new Dictionary<string, PbEnumValue>(StringComparer.Ordinal);
        valuesByNumber = [];
        foreach (var value in Values)
        {
            byName.TryAdd(value.Name, value);
            valuesByNumber.TryAdd(value.Number, value);
        }
        valuesByName = byName.GetAlternateLookup<ReadOnlySpan<char>>();
        ZeroValue = valuesByNumber.GetValueOrDefault(0);
    }

    public PbField? FieldByNumber(int number)
    {
        if (sparseFields != null)
            return sparseFields.GetValueOrDefault(number);
        return (uint)number < (uint)denseFields.Length ? denseFields[number] : null;
    }

    public PbField? FieldByName(ReadOnlySpan<char> name) => fieldsByName.TryGetValue(name, out var field) ? field : null;

    public PbField? FieldByName(ReadOnlySpan<byte> utf8Name) => PbNames.Lookup(utf8Name, fieldsByName);

    /// <summary>
    /// The field for a script string key. The interpreter keeps one copy of each short string, so the same key text
    /// comes back at the same address; a hit is still compared byte for byte, since an address may be reused.
    /// </summary>
    public unsafe PbField? FieldByKey(ReadOnlySpan<byte> key)
    {
        var address = (IntPtr)Unsafe.AsPointer(ref MemoryMarshal.GetReference(key));
        if (fieldsByKeyAddress.TryGetValue(address, out var cached) && key.SequenceEqual(cached.NameUtf8))
            return cached;
        var field = FieldByName(key);
        if (field == null)
            return null;
        if (fieldsByKeyAddress.Count >= 4 * Fields.Length + 16)
            fieldsByKeyAddress.Clear();
        fieldsByKeyAddress[address] = field;
        return field;
    }

    public PbEnumValue? ValueByName(ReadOnlySpan<byte> utf8Name) => PbNames.Lookup(utf8Name, valuesByName);

    public PbEnumValue? ValueByNumber(int number) => valuesByNumber.GetValueOrDefault(number);
}
