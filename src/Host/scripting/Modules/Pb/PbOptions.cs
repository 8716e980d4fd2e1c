namespace Lunet.Modules.Pb;

/// <summary>The switches "pb.option" sets for one interpreter.</summary>
internal sealed class PbOptions
{
    public bool EnumAsName { get; private set; } = true;
    public PbInt64Format Int64Format { get; private set; } = PbInt64Format.Number;
    public PbDefaultsMode DefaultsMode { get; private set; } = PbDefaultsMode.Auto;
    public bool EncodeDefaultValues { get; private set; }
    public bool DecodeDefaultArray { get; private set; }
    public bool DecodeDefaultMessage { get; private set; }
    public bool DecodeHooks { get; private set; }
    public bool EncodeHooks { get; private set; }
    /// <summary>Fields are written in field order (as generated code writes them); "no_encode_order" takes the table's traversal order.</summary>
    public bool EncodeOrder { get; private set; } = true;

    /// <summary>Applies a named option; true when decoded values change form, which stales built defaults tables.</summary>
    public bool Apply(string option)
    {
        switch (option)
        {
            case "enum_as_name": return SetEnumAsName(true);
            case "enum_as_value": return SetEnumAsName(false);
            case "int64_as_number": return SetInt64(PbInt64Format.Number);
            case "int64_as_string": return SetInt64(PbInt64Format.String);
            case "int64_as_hexstring": return SetInt64(PbInt64Format.HexString);
            case "auto_default_values": DefaultsMode = PbDefaultsMode.Auto; return false;
            case "no_default_values": DefaultsMode = PbDefaultsMode.None; return false;
            case "use_default_values": DefaultsMode = PbDefaultsMode.Copy; return false;
            case "use_default_metatable": DefaultsMode = PbDefaultsMode.Metatable; return false;
            case "encode_default_values": EncodeDefaultValues = true; return false;
            case "no_encode_default_values": EncodeDefaultValues = false; return false;
            case "decode_default_array": DecodeDefaultArray = true; return false;
            case "no_decode_default_array": DecodeDefaultArray = false; return false;
            case "decode_default_message": DecodeDefaultMessage = true; return false;
            case "no_decode_default_message": DecodeDefaultMessage = false; return false;
            case "enable_hooks": DecodeHooks = true; return false;
            case "disable_hooks": DecodeHooks = false; return false;
            case "enable_enchooks": EncodeHooks = true; return false;
            case "disable_enchooks": EncodeHooks = false; return false;
            case "encode_order": EncodeOrder = true; return false;
            case "no_encode_order": EncodeOrder = false; return false;
            default: throw new ScriptError($"bad argument #1 to 'option' (invalid option '{option}')");
        }
    }

    /// <summary>Whether absent fields are copied in from the defaults table.</summary>
    public bool UsesDefaults(PbType type)
    {
        return DefaultsMode == PbDefaultsMode.Copy || (DefaultsMode == PbDefaultsMode.Auto && type.IsProto3);
    }

    /// <summary>Whether decoded messages of the type get defaults in any form; absent arrays and maps then come as empty tables.</summary>
    public bool GivesDefaults(PbType type) => DefaultsMode == PbDefaultsMode.Metatable || UsesDefaults(type);

    private bool SetEnumAsName(bool value)
    {
        var changed = EnumAsName != value;
        EnumAsName = value;
        return changed;
    }

    private bool SetInt64(PbInt64Format format)
    {
        var changed = Int64Format != format;
        Int64Format = format;
        return changed;
    }
}
