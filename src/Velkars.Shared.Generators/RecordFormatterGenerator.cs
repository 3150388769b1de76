using System;
using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Velkars.Shared.Generators
{
    /// <summary>
    /// Writes, for every type marked [MessagePackObject] in the compilation, a formatter that follows the record
    /// layout rule (an array of highest key + 1 elements, nil at unused keys; readers skip unknown positions and
    /// give type defaults to missing ones), one formatter per enumeration met in a record, and the resolver table
    /// that serves all of them plus the collections the records use.
    /// </summary>
    [Generator(LanguageNames.CSharp)]
    public sealed class RecordFormatterGenerator : IIncrementalGenerator
    {
        private const string MessagePackObjectAttribute = "MessagePack.MessagePackObjectAttribute";
        private const string KeyAttribute = "MessagePack.KeyAttribute";
        private const string OrderFileName = "RecordTable.txt";
        internal const string ResolverNamespace = "Velkars.Shared.Records";

        private static readonly DiagnosticDescriptor DuplicateKey = new DiagnosticDescriptor(
            "VKR001", "Duplicate record key", "Record {0} uses key {1} twice", "Records", DiagnosticSeverity.Error, true);
        private static readonly DiagnosticDescriptor NoConstructor = new DiagnosticDescriptor(
            "VKR002", "Record needs a public parameterless constructor", "Record {0} has no public parameterless constructor",
            "Records", DiagnosticSeverity.Error, true);
        private static readonly DiagnosticDescriptor UnsupportedMember = new DiagnosticDescriptor(
            "VKR003", "Unsupported record member", "Member {0}.{1}: {2}", "Records", DiagnosticSeverity.Error, true);
        private static readonly DiagnosticDescriptor UnknownOrderEntry = new DiagnosticDescriptor(
            "VKR004", "Unknown resolver table entry", "RecordTable.txt names '{0}', which no record uses", "Records",
            DiagnosticSeverity.Error, true);

        public void Initialize(IncrementalGeneratorInitializationContext context)
        {
            var orderFiles = context.AdditionalTextsProvider
                .Where(t => t.Path.EndsWith(OrderFileName, StringComparison.OrdinalIgnoreCase))
                .Select((t, ct) => t.GetText(ct)?.ToString() ?? string.Empty)
                .Collect();
            context.RegisterSourceOutput(context.CompilationProvider.Combine(orderFiles), (spc, pair) =>
            {
                var order = pair.Right.IsDefaultOrEmpty ? null : pair.Right[0];
                Generate(spc, pair.Left, order);
            });
        }

        private static void Generate(SourceProductionContext spc, Compilation compilation, string? orderText)
        {
            var recordAttr = compilation.GetTypeByMetadataName(MessagePackObjectAttribute);
            var keyAttr = compilation.GetTypeByMetadataName(KeyAttribute);
            if (recordAttr == null || keyAttr == null) return;

            var records = new List<INamedTypeSymbol>();
            CollectRecords(compilation.Assembly.GlobalNamespace, recordAttr, records);
            records.Sort((a, b) => string.CompareOrdinal(Display(a), Display(b)));
            var recordSet = new HashSet<string>(records.Select(Display));

            var table = new TableBuilder(recordSet);
            foreach (var record in records)
            {
                var model = BuildModel(record, keyAttr, recordSet, table, spc);
                if (model == null) continue;
                spc.AddSource(FileName(record) + "Formatter.g.cs", SourceText.From(WriteRecordFormatter(model), Encoding.UTF8));
            }
            foreach (var record in records) table.AddRecord(record);

            foreach (var e in table.Enums)
                spc.AddSource(FileName(e) + "Formatter.g.cs", SourceText.From(WriteEnumFormatter(e), Encoding.UTF8));

            var entries = table.Ordered(orderText, name =>
                spc.ReportDiagnostic(Diagnostic.Create(UnknownOrderEntry, Location.None, name)));
            spc.AddSource("GeneratedResolverPlugins.g.cs", SourceText.From(WriteResolver(entries), Encoding.UTF8));
        }

        private static void CollectRecords(INamespaceSymbol ns, INamedTypeSymbol attr, List<INamedTypeSymbol> into)
        {
            foreach (var member in ns.GetMembers())
            {
                if (member is INamespaceSymbol child) CollectRecords(child, attr, into);
                else if (member is INamedTypeSymbol type) CollectTypes(type, attr, into);
            }
        }

        private static void CollectTypes(INamedTypeSymbol type, INamedTypeSymbol attr, List<INamedTypeSymbol> into)
        {
            if (!type.IsAbstract && !type.IsGenericType && type.TypeKind != TypeKind.Enum &&
                type.GetAttributes().Any(a => SymbolEqualityComparer.Default.Equals(a.AttributeClass, attr)))
                into.Add(type);
            foreach (var nested in type.GetTypeMembers()) CollectTypes(nested, attr, into);
        }

        // ---- model ----

        private enum Kind { Bool, Int, UInt, Long, ULong, Float, Double, String, Bytes, Enum, Resolved }

        private sealed class MemberModel
        {
            public int Key;
            public string Name = "";
            public string TypeName = "";
            public Kind Kind;
        }

        private sealed class RecordModel
        {
            public string Namespace = "";
            public string FormatterName = "";
            public string TypeName = "";
            public bool IsValueType;
            public bool IsPublic;
            public int Length;
            public List<MemberModel> Members = new List<MemberModel>();
        }

        private static RecordModel? BuildModel(INamedTypeSymbol record, INamedTypeSymbol keyAttr, HashSet<string> recordSet,
            TableBuilder table, SourceProductionContext spc)
        {
            var model = new RecordModel
            {
                Namespace = FormatterNamespace(record),
                IsPublic = IsPublic(record),
                FormatterName = FileName(record) + "Formatter",
                TypeName = Display(record),
                IsValueType = record.IsValueType,
            };
            if (!record.IsValueType &&
                !record.InstanceConstructors.Any(c => c.Parameters.Length == 0 && c.DeclaredAccessibility == Accessibility.Public))
            {
                spc.ReportDiagnostic(Diagnostic.Create(NoConstructor, record.Locations.FirstOrDefault(), record.Name));
                return null;
            }

            var seen = new HashSet<string>();
            var ok = true;
            for (var t = record; t != null && t.SpecialType != SpecialType.System_Object; t = t.BaseType)
            {
                foreach (var symbol in t.GetMembers())
                {
                    if (symbol.IsStatic || !seen.Add(symbol.Name)) continue;
                    var key = symbol.GetAttributes().FirstOrDefault(a => SymbolEqualityComparer.Default.Equals(a.AttributeClass, keyAttr));
                    if (key == null) continue;
                    ITypeSymbol? memberType = null;
                    string? problem = null;
                    if (symbol is IFieldSymbol field)
                    {
                        memberType = field.Type;
                        if (field.IsReadOnly || field.IsConst) problem = "a record field must be writable";
                        else if (!Accessible(field)) problem = "a record field must be public or internal";
                    }
                    else if (symbol is IPropertySymbol property)
                    {
                        memberType = property.Type;
                        if (property.GetMethod == null || property.SetMethod == null || property.SetMethod.IsInitOnly ||
                            !Accessible(property.GetMethod) || !Accessible(property.SetMethod))
                            problem = "a record property needs a public or internal getter and setter";
                    }
                    if (memberType == null) continue;
                    if (key.ConstructorArguments.Length != 1 || !(key.ConstructorArguments[0].Value is int keyValue) || keyValue < 0)
                    {
                        problem = "keys are non-negative integers";
                        keyValue = 0;
                    }
                    var kind = KindOf(memberType);
                    if (problem == null && kind == Kind.Resolved)
                        problem = table.Require(memberType);
                    if (problem != null)
                    {
                        spc.ReportDiagnostic(Diagnostic.Create(UnsupportedMember, symbol.Locations.FirstOrDefault(), record.Name, symbol.Name, problem));
                        ok = false;
                        continue;
                    }
                    if (kind == Kind.Enum) table.Require(memberType);
                    if (model.Members.Any(m => m.Key == keyValue))
                    {
                        spc.ReportDiagnostic(Diagnostic.Create(DuplicateKey, symbol.Locations.FirstOrDefault(), record.Name, keyValue));
                        ok = false;
                        continue;
                    }
                    model.Members.Add(new MemberModel { Key = keyValue, Name = symbol.Name, TypeName = Display(memberType), Kind = kind });
                }
            }
            if (!ok) return null;
            model.Members.Sort((a, b) => a.Key.CompareTo(b.Key));
            model.Length = model.Members.Count == 0 ? 0 : model.Members[model.Members.Count - 1].Key + 1;
            return model;
        }

        private static Kind KindOf(ITypeSymbol type)
        {
            switch (type.SpecialType)
            {
                case SpecialType.System_Boolean: return Kind.Bool;
                case SpecialType.System_Int32: return Kind.Int;
                case SpecialType.System_UInt32: return Kind.UInt;
                case SpecialType.System_Int64: return Kind.Long;
                case SpecialType.System_UInt64: return Kind.ULong;
                case SpecialType.System_Single: return Kind.Float;
                case SpecialType.System_Double: return Kind.Double;
                case SpecialType.System_String: return Kind.String;
            }
            if (type is IArrayTypeSymbol array && array.Rank == 1 && array.ElementType.SpecialType == SpecialType.System_Byte)
                return Kind.Bytes;
            if (type is INamedTypeSymbol named && named.TypeKind == TypeKind.Enum &&
                named.EnumUnderlyingType?.SpecialType == SpecialType.System_Int32)
                return Kind.Enum;
            return Kind.Resolved;
        }

        internal static string Display(ITypeSymbol type) =>
            type.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

        /// <summary>Formatters live beside their records, in a Formatters namespace, so record namespaces hold records only.</summary>
        private static string FormatterNamespace(INamedTypeSymbol type) => type.ContainingNamespace.ToDisplayString() + ".Formatters";

        private static bool IsPublic(INamedTypeSymbol type)
        {
            for (var t = type; t != null; t = t.ContainingType)
                if (t.DeclaredAccessibility != Accessibility.Public) return false;
            return true;
        }

        private static bool Accessible(ISymbol symbol) =>
            symbol.DeclaredAccessibility == Accessibility.Public || symbol.DeclaredAccessibility == Accessibility.Internal;

        private static string FileName(INamedTypeSymbol type)
        {
            var name = type.Name;
            for (var c = type.ContainingType; c != null; c = c.ContainingType) name = c.Name + "_" + name;
            return name;
        }

        // ---- resolver table ----

        private sealed class Entry
        {
            public string TypeName = "";
            public string ShortName = "";
            public string Create = "";
            public int Group; // 0 collection, 1 enumeration, 2 record
        }

        private sealed class TableBuilder
        {
            private readonly HashSet<string> _records;
            private readonly List<Entry> _entries = new List<Entry>();
            private readonly HashSet<string> _known = new HashSet<string>();
            public readonly List<INamedTypeSymbol> Enums = new List<INamedTypeSymbol>();

            public TableBuilder(HashSet<string> records) { _records = records; }

            public void AddRecord(INamedTypeSymbol record)
            {
                var name = Display(record);
                if (!_known.Add(name)) return;
                _entries.Add(new Entry { TypeName = name, ShortName = Short(record), Group = 2, Create = "new global::" + FormatterNamespace(record) + "." + FileName(record) + "Formatter()" });
            }

            /// <summary>Makes sure a member type can be served; returns a problem text, or null when it can.</summary>
            public string? Require(ITypeSymbol type)
            {
                var name = Display(type);
                if (_records.Contains(name) || IsBuiltin(type) || _known.Contains(name)) return null;
                if (type is IArrayTypeSymbol array)
                {
                    if (array.Rank != 1) return "only one-dimensional arrays are supported";
                    var inner = Require(array.ElementType);
                    if (inner != null) return inner;
                    Add(type, 0, "new global::MessagePack.Formatters.ArrayFormatter<" + Display(array.ElementType) + ">()");
                    return null;
                }
                if (!(type is INamedTypeSymbol named)) return "type " + name + " has no formatter";
                if (named.TypeKind == TypeKind.Enum)
                {
                    if (named.EnumUnderlyingType?.SpecialType != SpecialType.System_Int32) return "enumerations must be int32";
                    _known.Add(name);
                    Enums.Add(named);
                    _entries.Add(new Entry { TypeName = name, ShortName = Short(named), Group = 1, Create = "new global::" + FormatterNamespace(named) + "." + FileName(named) + "Formatter()" });
                    return null;
                }
                if (named.IsGenericType)
                {
                    var definition = named.ConstructedFrom.ToDisplayString();
                    string? formatter = null;
                    switch (definition)
                    {
                        case "System.Collections.Generic.List<T>": formatter = "ListFormatter"; break;
                        case "System.Collections.Generic.Dictionary<TKey, TValue>": formatter = "DictionaryFormatter"; break;
                        case "System.Collections.Generic.KeyValuePair<TKey, TValue>": formatter = "KeyValuePairFormatter"; break;
                        case "T?": formatter = "NullableFormatter"; break;
                    }
                    if (formatter == null) return "collection " + name + " is not supported (use List, array, Dictionary or KeyValuePair)";
                    foreach (var arg in named.TypeArguments)
                    {
                        var inner = Require(arg);
                        if (inner != null) return inner;
                    }
                    Add(type, 0, "new global::MessagePack.Formatters." + formatter + "<" +
                        string.Join(", ", named.TypeArguments.Select(Display)) + ">()");
                    return null;
                }
                return "type " + name + " is neither a record nor a value the encoder knows";
            }

            private void Add(ITypeSymbol type, int group, string create)
            {
                var name = Display(type);
                if (_known.Add(name)) _entries.Add(new Entry { TypeName = name, ShortName = Short(type), Group = group, Create = create });
            }

            private static string Short(ITypeSymbol type) =>
                type.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(SymbolDisplayFormat.MinimallyQualifiedFormat);

            private static bool IsBuiltin(ITypeSymbol type)
            {
                if (type.SpecialType != SpecialType.None && type.SpecialType != SpecialType.System_Nullable_T) return true;
                // Nullable primitives are served by the encoder itself.
                if (type is INamedTypeSymbol nullable && nullable.OriginalDefinition.SpecialType == SpecialType.System_Nullable_T &&
                    nullable.TypeArguments[0].SpecialType != SpecialType.None) return true;
                // One-dimensional arrays of primitives and strings are served by the encoder itself.
                if (type is IArrayTypeSymbol array && array.Rank == 1 && array.ElementType.SpecialType != SpecialType.None &&
                    array.ElementType.SpecialType != SpecialType.System_Object) return true;
                switch (type.ToDisplayString())
                {
                    case "System.Guid": case "System.DateTime": case "System.DateTimeOffset": case "System.TimeSpan":
                    case "System.Guid?": case "System.DateTime?": case "System.TimeSpan?": case "decimal?":
                        return true;
                }
                return false;
            }

            /// <summary>
            /// The table in its final order: the entries named by the order file first, in its order (one type a
            /// line, as C# writes it, either in full without "global::" or by its short name such as
            /// "List&lt;Command&gt;"; blank lines and lines starting with '#' ignored), then the rest by group
            /// (collections, enumerations, records) in the order they were met.
            /// </summary>
            public List<Entry> Ordered(string? orderText, Action<string> unknown)
            {
                var result = new List<Entry>();
                var byName = new Dictionary<string, Entry>();
                var ambiguous = new HashSet<string>();
                foreach (var e in _entries)
                {
                    byName[e.TypeName.Replace("global::", "")] = e;
                    if (byName.ContainsKey(e.ShortName) && byName[e.ShortName] != e) ambiguous.Add(e.ShortName);
                    else byName[e.ShortName] = e;
                }
                foreach (var name in ambiguous) byName.Remove(name);
                var taken = new HashSet<Entry>();
                if (orderText != null)
                {
                    foreach (var raw in orderText.Split('\n'))
                    {
                        var line = raw.Trim();
                        if (line.Length == 0 || line.StartsWith("#")) continue;
                        if (byName.TryGetValue(line, out var entry)) { if (taken.Add(entry)) result.Add(entry); }
                        else unknown(line);
                    }
                }
                for (var group = 0; group < 3; group++)
                    foreach (var e in _entries)
                        if (e.Group == group && taken.Add(e)) result.Add(e);
                return result;
            }
        }

        // ---- code writers ----

        private static string WriteRecordFormatter(RecordModel m)
        {
            var sb = new StringBuilder();
            sb.AppendLine("// <auto-generated/> Written by the record formatter generator; do not edit.");
            sb.AppendLine("#nullable disable");
            sb.AppendLine("#pragma warning disable");
            sb.AppendLine("namespace " + m.Namespace);
            sb.AppendLine("{");
            sb.AppendLine("    " + (m.IsPublic ? "public" : "internal") + " sealed class " + m.FormatterName + " : global::MessagePack.Formatters.IMessagePackFormatter<" + m.TypeName + ">");
            sb.AppendLine("    {");
            sb.AppendLine("        public void Serialize(ref global::MessagePack.MessagePackWriter writer, " + m.TypeName + " value, global::MessagePack.MessagePackSerializerOptions options)");
            sb.AppendLine("        {");
            if (!m.IsValueType)
                sb.AppendLine("            if (value == null) { writer.WriteNil(); return; }");
            sb.AppendLine("            writer.WriteArrayHeader(" + m.Length + ");");
            var next = 0;
            foreach (var member in m.Members)
            {
                for (; next < member.Key; next++) sb.AppendLine("            writer.WriteNil();");
                sb.AppendLine("            " + WriteValue(member) + ";");
                next = member.Key + 1;
            }
            sb.AppendLine("        }");
            sb.AppendLine();
            sb.AppendLine("        public " + m.TypeName + " Deserialize(ref global::MessagePack.MessagePackReader reader, global::MessagePack.MessagePackSerializerOptions options)");
            sb.AppendLine("        {");
            if (m.IsValueType)
                sb.AppendLine("            if (reader.TryReadNil()) throw new global::MessagePack.MessagePackSerializationException(\"typecode is null, struct not supported\");");
            else
                sb.AppendLine("            if (reader.TryReadNil()) return null;");
            sb.AppendLine("            options.Security.DepthStep(ref reader);");
            sb.AppendLine("            var count = reader.ReadArrayHeader();");
            foreach (var member in m.Members)
                sb.AppendLine("            " + member.TypeName + " _" + member.Name + " = default;");
            sb.AppendLine("            for (var i = 0; i < count; i++)");
            sb.AppendLine("            {");
            if (m.Members.Count == 0)
            {
                sb.AppendLine("                reader.Skip();");
            }
            else
            {
                sb.AppendLine("                switch (i)");
                sb.AppendLine("                {");
                foreach (var member in m.Members)
                    sb.AppendLine("                    case " + member.Key + ": _" + member.Name + " = " + ReadValue(member) + "; break;");
                sb.AppendLine("                    default: reader.Skip(); break;");
                sb.AppendLine("                }");
            }
            sb.AppendLine("            }");
            sb.AppendLine("            reader.Depth--;");
            sb.AppendLine("            var result = new " + m.TypeName + "();");
            foreach (var member in m.Members)
                sb.AppendLine("            result." + member.Name + " = _" + member.Name + ";");
            sb.AppendLine("            return result;");
            sb.AppendLine("        }");
            sb.AppendLine("    }");
            sb.AppendLine("}");
            return sb.ToString();
        }

        private static string WriteValue(MemberModel m)
        {
            var v = "value." + m.Name;
            switch (m.Kind)
            {
                case Kind.Enum: return "writer.Write((int)" + v + ")";
                case Kind.Bytes: return "global::MessagePack.Formatters.ByteArrayFormatter.Instance.Serialize(ref writer, " + v + ", options)";
                case Kind.Resolved:
                    return "global::MessagePack.FormatterResolverExtensions.GetFormatterWithVerify<" + m.TypeName +
                           ">(options.Resolver).Serialize(ref writer, " + v + ", options)";
                default: return "writer.Write(" + v + ")";
            }
        }

        private static string ReadValue(MemberModel m)
        {
            switch (m.Kind)
            {
                case Kind.Bool: return "reader.ReadBoolean()";
                case Kind.Int: return "reader.ReadInt32()";
                case Kind.UInt: return "reader.ReadUInt32()";
                case Kind.Long: return "reader.ReadInt64()";
                case Kind.ULong: return "reader.ReadUInt64()";
                case Kind.Float: return "reader.ReadSingle()";
                case Kind.Double: return "reader.ReadDouble()";
                case Kind.String: return "reader.ReadString()";
                case Kind.Enum: return "(" + m.TypeName + ")reader.ReadInt32()";
                case Kind.Bytes: return "global::MessagePack.Formatters.ByteArrayFormatter.Instance.Deserialize(ref reader, options)";
                default:
                    return "global::MessagePack.FormatterResolverExtensions.GetFormatterWithVerify<" + m.TypeName +
                           ">(options.Resolver).Deserialize(ref reader, options)";
            }
        }

        private static string WriteEnumFormatter(INamedTypeSymbol e)
        {
            var name = Display(e);
            return "// <auto-generated/> Written by the record formatter generator; do not edit.\n" +
                   "#nullable disable\n#pragma warning disable\n" +
                   "namespace " + FormatterNamespace(e) + "\n{\n" +
                   "    " + (IsPublic(e) ? "public" : "internal") + " sealed class " + FileName(e) + "Formatter : global::MessagePack.Formatters.IMessagePackFormatter<" + name + ">\n    {\n" +
                   "        public void Serialize(ref global::MessagePack.MessagePackWriter writer, " + name + " value, global::MessagePack.MessagePackSerializerOptions options) => writer.Write((int)value);\n" +
                   "        public " + name + " Deserialize(ref global::MessagePack.MessagePackReader reader, global::MessagePack.MessagePackSerializerOptions options) => (" + name + ")reader.ReadInt32();\n" +
                   "    }\n}\n";
        }

        private static string WriteResolver(List<Entry> entries)
        {
            var sb = new StringBuilder();
            sb.AppendLine("// <auto-generated/> Written by the record formatter generator; do not edit.");
            sb.AppendLine("#nullable disable");
            sb.AppendLine("#pragma warning disable");
            sb.AppendLine("namespace " + ResolverNamespace);
            sb.AppendLine("{");
            sb.AppendLine("    /// <summary>Serves every record, enumeration and record collection of this assembly from one table.</summary>");
            sb.AppendLine("    public sealed class GeneratedResolverPlugins : global::MessagePack.IFormatterResolver");
            sb.AppendLine("    {");
            sb.AppendLine("        public static readonly GeneratedResolverPlugins Instance = new GeneratedResolverPlugins();");
            sb.AppendLine("        private GeneratedResolverPlugins() { }");
            sb.AppendLine("        public global::MessagePack.Formatters.IMessagePackFormatter<T> GetFormatter<T>() => Slot<T>.Formatter;");
            sb.AppendLine("        private static class Slot<T>");
            sb.AppendLine("        {");
            sb.AppendLine("            public static readonly global::MessagePack.Formatters.IMessagePackFormatter<T> Formatter =");
            sb.AppendLine("                (global::MessagePack.Formatters.IMessagePackFormatter<T>)GeneratedResolverPluginsGetFormatterHelper.GetFormatter(typeof(T));");
            sb.AppendLine("        }");
            sb.AppendLine("    }");
            sb.AppendLine();
            sb.AppendLine("    /// <summary>The table of <see cref=\"GeneratedResolverPlugins\"/>: type to index, index to a new formatter.</summary>");
            sb.AppendLine("    public static class GeneratedResolverPluginsGetFormatterHelper");
            sb.AppendLine("    {");
            sb.AppendLine("        /// <summary>The served types in table order (the index of a type is its position).</summary>");
            sb.AppendLine("        public static readonly global::System.Collections.Generic.IReadOnlyList<global::System.Type> Types = new global::System.Type[]");
            sb.AppendLine("        {");
            foreach (var e in entries) sb.AppendLine("            typeof(" + e.TypeName + "),");
            sb.AppendLine("        };");
            sb.AppendLine();
            sb.AppendLine("        private static readonly global::System.Collections.Generic.Dictionary<global::System.Type, int> Lookup = BuildLookup();");
            sb.AppendLine();
            sb.AppendLine("        private static global::System.Collections.Generic.Dictionary<global::System.Type, int> BuildLookup()");
            sb.AppendLine("        {");
            sb.AppendLine("            var map = new global::System.Collections.Generic.Dictionary<global::System.Type, int>(" + entries.Count + ");");
            sb.AppendLine("            for (var i = 0; i < Types.Count; i++) map.Add(Types[i], i);");
            sb.AppendLine("            return map;");
            sb.AppendLine("        }");
            sb.AppendLine();
            sb.AppendLine("        /// <summary>A new formatter for the type, or null when the table does not serve it.</summary>");
            sb.AppendLine("        public static object GetFormatter(global::System.Type type)");
            sb.AppendLine("        {");
            sb.AppendLine("            if (!Lookup.TryGetValue(type, out var index)) return null;");
            sb.AppendLine("            switch (index)");
            sb.AppendLine("            {");
            for (var i = 0; i < entries.Count; i++)
                sb.AppendLine("                case " + i + ": return " + entries[i].Create + ";");
            sb.AppendLine("                default: return null;");
            sb.AppendLine("            }");
            sb.AppendLine("        }");
            sb.AppendLine("    }");
            sb.AppendLine("}");
            return sb.ToString();
        }
    }
}
