namespace ProtoBufToLuaAPI;

public sealed partial class MessageStruct
{
    /// <summary>One field line of a message: its name, Lua type, trailing comment and whether it repeats.</summary>
    public sealed record MessageData(string name, string type, string comments, bool isArry)
    {
        private static readonly HashSet<string> NumberTypes = new(StringComparer.Ordinal)
        {
            "double", "float", "int32", "int64", "uint32", "uint64", "sint32", "sint64",
            "fixed32", "fixed64", "sfixed32", "sfixed64",
        };

        private static readonly HashSet<string> Labels = new(StringComparer.Ordinal) { "repeated", "optional", "required" };

        /// <summary>Reads "[label] type name = tag; // comment": the type is the word before the name, never a word inside it.</summary>
        public static MessageData Parse(string line)
        {
            var declaration = line[..line.IndexOf('=', StringComparison.Ordinal)].Trim();
            var label = FirstWord(declaration);
            var repeated = label == "repeated";
            if (Labels.Contains(label))
                declaration = declaration[label.Length..].TrimStart();
            var typeWord = FirstWord(declaration);
            var fieldName = declaration[typeWord.Length..].Trim();
            if (typeWord.Length == 0 || fieldName.Length == 0)
                throw new FormatException($"field line without a type and a name: \"{line.Trim()}\"");
            return new MessageData(fieldName, LuaType(typeWord), Comment(line), repeated);
        }

        private static string FirstWord(string text)
        {
            var blank = text.IndexOfAny([' ', '\t']);
            return blank < 0 ? text : text[..blank];
        }

        private static string LuaType(string protoType) => protoType switch
        {
            _ when NumberTypes.Contains(protoType) => "number",
            "bool" => "boolean",
            "string" or "bytes" => "string",
            _ => protoType,
        };

        private static string Comment(string line)
        {
            var at = line.IndexOf("//", StringComparison.Ordinal);
            return at >= 0 ? line[(at + 2)..] : "";
        }
    }
}
