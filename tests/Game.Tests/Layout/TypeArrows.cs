/*
 * Pairs an assembly's metadata and IL with its portable PDB to list which of its types use which
 * others, each side tagged with a source folder. Read opens both files and hands them to a
 * Reading, whose Run first gives types their folders and then walks type definitions and their
 * methods. Each walk goes through Uses, which empties the one shared Collector, lets a callback
 * decode signatures, attributes or IL into it, and turns what was gathered into arrows. Folders
 * must be in place before the first Uses call, because a target without one is dropped.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Vorn.Game.Tests.Layout;

/// <summary>One use of a type by another inside one assembly, each side placed in the folder of its source file.</summary>
/// <param name="From">The using type, as C# would name it (outer types joined with a dot).</param>
/// <param name="FromFolder">The first folder under the source root of the file the use was written in.</param>
/// <param name="To">The used type.</param>
/// <param name="ToFolder">The first folder under the source root of the used type's file.</param>
public readonly record struct TypeArrow(string From, string FromFolder, string To, string ToFolder)
{
    /// <summary>
    /// Run also sorts by this text, so changing its form changes the order of the result. A sample
    /// is "Menus/Window -&gt; Core/Clock".
    /// </summary>
    public override string ToString() => $"{FromFolder}/{From} -> {ToFolder}/{To}";
}

/// <summary>
/// Reads which types of an assembly use which others of the same assembly, from its metadata, its IL and its portable
/// PDB: base types and interfaces, field, method, property and event signatures, generic constraints, locals,
/// attributes and every type, method or field a method body names. A type sits in the folder of the files its PDB
/// gives it; a use inside a method body sits in the folder of the file that method was written in, so a lambda
/// counts where it was written. Compiler-made types (closures, state machines) are shown as the type that holds them.
/// </summary>
public static class TypeArrows
{
    /// <summary>
    /// Kind of the PDB record that PlaceTypes picks out on type definitions; its blob is a run of
    /// compressed document row numbers.
    /// </summary>
    static readonly Guid TypeDefinitionDocuments = new("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");

    /// <summary>
    /// Operand kind by opcode value, taken from the public fields of OpCodes, so Body knows how
    /// many bytes follow each opcode. Two-byte opcodes have negative keys: 0xFE01 as a short is
    /// -511.
    /// </summary>
    static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    /// <summary>
    /// Every arrow between types of <paramref name="assemblyPath"/> whose files lie under <paramref name="sourceRoot"/>
    /// (a path fragment such as "src/Game/"); the PDB is read from beside the assembly. Each arrow comes once.
    /// Uses of the types of other assemblies named in <paramref name="watched"/> (full names) are arrows too, their
    /// folder being their namespace.
    /// </summary>
    public static IReadOnlyList<TypeArrow> Read(string assemblyPath, string sourceRoot,
        IReadOnlySet<string>? watched = null)
    {
        // The metadata readers look into memory owned by this reader and the PDB provider, so Run
        // has to finish before they are disposed. It returns a finished list of strings, which
        // outlives both.
        using var pe = new PEReader(File.OpenRead(assemblyPath));
        using var pdbProvider = MetadataReaderProvider.FromPortablePdbStream(
            File.OpenRead(Path.ChangeExtension(assemblyPath, ".pdb")));
        var md = pe.GetMetadataReader();
        var pdb = pdbProvider.GetMetadataReader();
        // The root gets forward slashes because FolderOf compares it with paths normalised the
        // same way. A null watch list becomes an empty set, which makes the collector pass over
        // references to other assemblies.
        var reading = new Reading(md, pdb, pe, sourceRoot.Replace('\\', '/'), watched ?? new HashSet<string>());
        return reading.Run();
    }

    /// <summary>
    /// State for one pass over one assembly. The collector is shared by all decoding, so calls to
    /// Uses must not be nested: the inner one would clear what the outer had found.
    /// </summary>
    sealed class Reading(MetadataReader md, MetadataReader pdb, PEReader pe, string sourceRoot,
        IReadOnlySet<string> watched)
    {
        /// <summary>
        /// A partial type can have several folders. A missing key means that no file under the
        /// source root was found for the type.
        /// </summary>
        readonly Dictionary<TypeDefinitionHandle, HashSet<string>> typeFolders = [];
        /// <summary>
        /// TypeArrow compares by value, so a use repeated in many methods is kept once.
        /// </summary>
        readonly HashSet<TypeArrow> arrows = [];
        readonly Collector collector = new(watched);

        public IReadOnlyList<TypeArrow> Run()
        {
            PlaceTypes();
            foreach (var type in md.TypeDefinitions)
            {
                var def = md.GetTypeDefinition(type);
                // Empty for a type that neither itself nor through its holders has a folder. Uses
                // loops over these folders, so such a type starts no arrows.
                var owned = OwnFolders(type);

                // Metadata does not say which file of a partial type declares a base, field or
                // property, so these uses count for every folder of the type.
                Uses(owned, type, () =>
                {
                    Entity(def.BaseType);
                    foreach (var i in def.GetInterfaceImplementations())
                        Entity(md.GetInterfaceImplementation(i).Interface);
                    foreach (var g in def.GetGenericParameters())
                        foreach (var c in md.GetGenericParameter(g).GetConstraints())
                            Entity(md.GetGenericParameterConstraint(c).Type);
                    foreach (var f in def.GetFields())
                    {
                        var field = md.GetFieldDefinition(f);
                        // The decoded value is thrown away; decoding is done for the types it
                        // makes the collector record.
                        field.DecodeSignature(collector, null);
                        Attributes(field.GetCustomAttributes());
                    }
                    foreach (var p in def.GetProperties())
                    {
                        var property = md.GetPropertyDefinition(p);
                        property.DecodeSignature(collector, null);
                        Attributes(property.GetCustomAttributes());
                    }
                    foreach (var e in def.GetEvents())
                        Entity(md.GetEventDefinition(e).Type);
                    Attributes(def.GetCustomAttributes());
                });

                foreach (var m in def.GetMethods())
                {
                    var method = md.GetMethodDefinition(m);
                    // A method with a known folder counts there alone, even if its type is spread
                    // over several. An abstract method, for one, has no sequence points and falls
                    // back to the folders of its type.
                    var where = MethodFolder(m) is { } folder ? [folder] : owned;
                    Uses(where, type, () =>
                    {
                        method.DecodeSignature(collector, null);
                        Attributes(method.GetCustomAttributes());
                        foreach (var g in method.GetGenericParameters())
                            foreach (var c in md.GetGenericParameter(g).GetConstraints())
                                Entity(md.GetGenericParameterConstraint(c).Type);
                        // A zero address means there is no IL to read, as for abstract and extern
                        // methods.
                        if (method.RelativeVirtualAddress != 0)
                            Body(pe.GetMethodBody(method.RelativeVirtualAddress));
                    });
                }
            }

            // Hash set order is not dependable; an ordinal sort gives the same list on each run
            // and under any culture.
            return arrows.OrderBy(a => a.ToString(), StringComparer.Ordinal).ToList();
        }

        /// <summary>
        /// Runs the callback against an emptied collector and adds one arrow per pair of folders. A
        /// type placed in two folders that uses one placed in three gives six arrows.
        /// </summary>
        void Uses(IEnumerable<string> folders, TypeDefinitionHandle from, Action read)
        {
            collector.Found.Clear();
            collector.FoundElsewhere.Clear();
            read();
            string fromName = ShownName(from);
            foreach (var to in collector.Found)
            {
                // Types without a folder, such as those written only in generated files or outside
                // the source root, are no targets.
                if (!typeFolders.TryGetValue(to, out var toFolders))
                    continue;
                string toName = ShownName(to);
                // Shown names are compared instead of handles, so a closure that uses its own
                // holder makes no arrow: both are shown as the holder.
                if (toName == fromName)
                    continue;
                foreach (string fromFolder in folders)
                    foreach (string toFolder in toFolders)
                        arrows.Add(new TypeArrow(fromName, fromFolder, toName, toFolder));
            }

            // A watched outside type has no source file here, so its namespace stands where the
            // folder would.
            foreach (var (space, name) in collector.FoundElsewhere)
                foreach (string fromFolder in folders)
                    arrows.Add(new TypeArrow(fromName, fromFolder, name, space));
        }

        /// <summary>
        /// Walks the IL from start to end. Each operand must be consumed at its exact size, or the
        /// following bytes would be taken for opcodes and the wrong tokens read.
        /// </summary>
        void Body(MethodBodyBlock body)
        {
            if (!body.LocalSignature.IsNil)
                md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(collector, null);
            // Only typed catch clauses carry a type here; for finally, fault and filter regions
            // the handle is nil.
            foreach (var region in body.ExceptionRegions)
                if (!region.CatchType.IsNil)
                    Entity(region.CatchType);

            var il = body.GetILReader();
            while (il.RemainingBytes > 0)
            {
                short code = il.ReadByte();
                // 0xFE announces a two-byte opcode. The bytes FE 01 are joined to 0xFE01 and
                // wrapped to -511, the form the Operands keys have.
                if (code == 0xFE)
                    code = unchecked((short)(0xFE00 | il.ReadByte()));
                switch (Operands[code])
                {
                    case OperandType.InlineNone:
                        break;
                    case OperandType.ShortInlineBrTarget:
                    case OperandType.ShortInlineI:
                    case OperandType.ShortInlineVar:
                        il.ReadByte();
                        break;
                    case OperandType.InlineVar:
                        il.ReadInt16();
                        break;
                    case OperandType.InlineI8:
                    case OperandType.InlineR:
                        il.ReadInt64();
                        break;
                    // The operand is a count followed by that many four-byte targets, so a switch
                    // with 3 cases takes 4 + 12 = 16 bytes.
                    case OperandType.InlineSwitch:
                        int cases = il.ReadInt32();
                        for (int i = 0; i < cases; i++)
                            il.ReadInt32();
                        break;
                    case OperandType.InlineField:
                    case OperandType.InlineMethod:
                    case OperandType.InlineTok:
                    case OperandType.InlineType:
                        // The four bytes are a metadata token, whose table part tells Entity what
                        // kind of thing is named.
                        Entity(MetadataTokens.EntityHandle(il.ReadInt32()));
                        break;
                    default: // branch targets, 4-byte numbers, strings, call-site signatures
                        il.ReadInt32();
                        break;
                }
            }
        }

        /// <summary>
        /// The constructor leads to the attribute's type: through the declaring type if it is
        /// defined here, through the parent of the member reference otherwise.
        /// </summary>
        void Attributes(CustomAttributeHandleCollection attributes)
        {
            foreach (var a in attributes)
                Entity(md.GetCustomAttribute(a).Constructor);
        }

        /// <summary>
        /// Reduces a handle to the types behind it, calling itself where one handle wraps another.
        /// A call to Add on a List of Foo is a member reference whose parent is a type
        /// specification; decoding that records Foo. A nil handle, such as the base type of an
        /// interface, and kinds not listed add nothing.
        /// </summary>
        void Entity(EntityHandle handle)
        {
            if (handle.IsNil)
                return;
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition:
                    collector.Found.Add((TypeDefinitionHandle)handle);
                    break;
                case HandleKind.TypeReference:
                    collector.GetTypeFromReference(md, (TypeReferenceHandle)handle, 0);
                    break;
                case HandleKind.TypeSpecification:
                    md.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(collector, null);
                    break;
                // Only the declaring type is recorded; the field's own type is picked up when Run
                // walks the type that declares it.
                case HandleKind.FieldDefinition:
                    collector.Found.Add(md.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.MethodDefinition:
                    collector.Found.Add(md.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType());
                    break;
                case HandleKind.MemberReference:
                    var member = md.GetMemberReference((MemberReferenceHandle)handle);
                    Entity(member.Parent);
                    // Method and field signatures are encoded differently, so the decoder has to
                    // match the kind of the reference.
                    if (member.GetKind() == MemberReferenceKind.Method)
                        member.DecodeMethodSignature(collector, null);
                    else
                        member.DecodeFieldSignature(collector, null);
                    break;
                // Covers both the generic method and the type arguments of this call, so
                // Get<Foo>() records Foo as well as the owner of Get.
                case HandleKind.MethodSpecification:
                    var spec = md.GetMethodSpecification((MethodSpecificationHandle)handle);
                    Entity(spec.Method);
                    spec.DecodeSignature(collector, null);
                    break;
            }
        }

        /// <summary>
        /// Folders come from method files first, then from the PDB's type records, and last from
        /// the holder. The last step must follow the other two, since it fills in only types they
        /// left without a folder.
        /// </summary>
        void PlaceTypes()
        {
            foreach (var m in md.MethodDefinitions)
                if (MethodFolder(m) is { } folder)
                    Place(md.GetMethodDefinition(m).GetDeclaringType(), folder);

            foreach (var c in pdb.CustomDebugInformation)
            {
                var info = pdb.GetCustomDebugInformation(c);
                // These records give a folder to types without code, such as interfaces and
                // top-level enums, which the method loop cannot place.
                if (info.Parent.Kind != HandleKind.TypeDefinition || pdb.GetGuid(info.Kind) != TypeDefinitionDocuments)
                    continue;
                var blob = pdb.GetBlobReader(info.Value);
                while (blob.RemainingBytes > 0)
                {
                    var document = MetadataTokens.DocumentHandle(blob.ReadCompressedInteger());
                    if (FolderOf(document) is { } folder)
                        Place((TypeDefinitionHandle)info.Parent, folder);
                }
            }

            // A nested type with no code of its own (a nested enum written in its holder's file) sits with its holder.
            foreach (var type in md.TypeDefinitions)
                if (!typeFolders.ContainsKey(type) && Holder(type) is { IsNil: false } holder
                    && OwnFolders(holder) is { Count: > 0 } folders)
                    foreach (string folder in folders)
                        Place(type, folder);
        }

        void Place(TypeDefinitionHandle type, string folder)
        {
            if (!typeFolders.TryGetValue(type, out var folders))
                typeFolders[type] = folders = [];
            folders.Add(folder);
        }

        /// <summary>
        /// Climbs from the type outwards and returns the folders of the nearest placed one. The set
        /// is the stored one, not a copy; PlaceTypes may loop over it while calling Place only
        /// because the type being placed gets a set of its own.
        /// </summary>
        IReadOnlyCollection<string> OwnFolders(TypeDefinitionHandle type)
        {
            for (var t = type; !t.IsNil; t = Holder(t))
                if (typeFolders.TryGetValue(t, out var folders))
                    return folders;
            return [];
        }

        TypeDefinitionHandle Holder(TypeDefinitionHandle type) => md.GetTypeDefinition(type).GetDeclaringType();

        /// <summary>
        /// The method's document is nil when its points span several files or there are none. The
        /// first sequence point then decides, and a method without points gives null.
        /// </summary>
        string? MethodFolder(MethodDefinitionHandle method)
        {
            var info = pdb.GetMethodDebugInformation(method.ToDebugInformationHandle());
            if (!info.Document.IsNil)
                return FolderOf(info.Document);
            foreach (var point in info.GetSequencePoints())
                return FolderOf(point.Document);
            return null;
        }

        string? FolderOf(DocumentHandle handle)
        {
            string path = pdb.GetString(pdb.GetDocument(handle).Name).Replace('\\', '/');
            // Generated sources (regular expressions, serializers) belong to the type they complete.
            if (path.Contains("/obj/", StringComparison.Ordinal))
                return null;
            // With the root "src/Game/", the path "/w/src/Game/Menus/A.cs" leaves "Menus/A.cs" and
            // gives "Menus"; a file directly under the root gives "". The root needs its trailing
            // slash: without it the rest would start with a slash and every file would give "".
            int at = path.IndexOf(sourceRoot, StringComparison.Ordinal);
            if (at < 0)
                return null;
            string rest = path[(at + sourceRoot.Length)..];
            int slash = rest.IndexOf('/');
            return slash < 0 ? "" : rest[..slash];
        }

        /// <summary>The type as written in the source: compiler-made types give way to their holder.</summary>
        string ShownName(TypeDefinitionHandle type)
        {
            var t = type;
            // Climbs through nested names such as "<>c__DisplayClass0_0" to the first holder with
            // an ordinary name. A top-level type with such a name has no holder and keeps it.
            while (md.GetString(md.GetTypeDefinition(t).Name).StartsWith('<') && !Holder(t).IsNil)
                t = Holder(t);
            var def = md.GetTypeDefinition(t);
            string name = md.GetString(def.Name);
            // Metadata adds the number of type parameters to a generic name, so "Pool`1" is cut to
            // "Pool".
            int tick = name.IndexOf('`');
            if (tick >= 0)
                name = name[..tick];
            return def.GetDeclaringType().IsNil ? name : ShownName(def.GetDeclaringType()) + "." + name;
        }
    }

    /// <summary>Gathers the types a signature names; the decoded shape itself is not needed.</summary>
    sealed class Collector(IReadOnlySet<string> watched) : ISignatureTypeProvider<bool, object?>
    {
        /// <summary>
        /// The sets are the collector's real output; the bool results only satisfy the provider
        /// interface. Uses clears both before each read.
        /// </summary>
        public readonly HashSet<TypeDefinitionHandle> Found = [];
        public readonly HashSet<(string Namespace, string Name)> FoundElsewhere = [];

        public bool GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind)
        {
            Found.Add(handle);
            return true;
        }

        public bool GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle,
            byte rawTypeKind) => reader.GetTypeSpecification(handle).DecodeSignature(this, context);

        /// <summary>
        /// The decoder visits element types and type arguments before it calls these, so the types
        /// inside are already recorded and the outer shape adds nothing.
        /// </summary>
        public bool GetArrayType(bool elementType, ArrayShape shape) => true;
        public bool GetByReferenceType(bool elementType) => true;
        public bool GetFunctionPointerType(MethodSignature<bool> signature) => true;
        public bool GetGenericInstantiation(bool genericType, ImmutableArray<bool> typeArguments) => true;
        public bool GetGenericMethodParameter(object? genericContext, int index) => true;
        public bool GetGenericTypeParameter(object? genericContext, int index) => true;
        public bool GetModifiedType(bool modifier, bool unmodifiedType, bool isRequired) => true;
        public bool GetPinnedType(bool elementType) => true;
        public bool GetPointerType(bool elementType) => true;
        public bool GetPrimitiveType(PrimitiveTypeCode typeCode) => true;
        public bool GetSZArrayType(bool elementType) => true;
        public bool GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind)
        {
            if (watched.Count == 0)
                return true;
            var type = reader.GetTypeReference(handle);
            string space = reader.GetString(type.Namespace), name = reader.GetString(type.Name);
            // The metadata name is compared as it stands, so a generic type has to be watched with
            // its arity, as in "System.Collections.Generic.List`1".
            if (watched.Contains(space + "." + name))
                FoundElsewhere.Add((space, name));
            return true;
        }
    }
}
