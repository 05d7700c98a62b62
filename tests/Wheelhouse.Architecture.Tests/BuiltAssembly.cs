/*
 * Finds where a compiled assembly mentions another assembly, or its own types in chosen
 * namespaces, and ties each hit to a source file. MembersTouching walks the types with their
 * fields and methods and puts each to a ReferenceProbe. The probe is also the signature decoder,
 * with bool in the place of a type, so decoding a signature directly answers whether a wanted type
 * occurs in it. For method bodies it steps through the IL and checks the tokens there. The
 * sequences are lazy and read the open file, so enumerate them before disposing the BuiltAssembly.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Wheelhouse.Architecture.Tests;

/// <summary>
/// One of our built assemblies read as metadata (never loaded): its references, its types and,
/// with its symbols, which source file each method body came from.
/// </summary>
internal sealed class BuiltAssembly : IDisposable
{
    private readonly PEReader pe;
    private readonly MetadataReaderProvider? symbols;

    public MetadataReader Reader { get; }
    /// <summary>
    /// Null when no .pdb lies beside the dll. FileOf then gives null throughout, so TypeFiles
    /// yields nothing and members are reported without a file.
    /// </summary>
    public MetadataReader? Pdb { get; }
    public string Name { get; }

    public BuiltAssembly(string name)
    {
        Name = name;
        string dll = Path.Combine(AppContext.BaseDirectory, name + ".dll");
        // The reader owns this stream and closes it on Dispose; the symbol provider does the same
        // with the .pdb stream.
        pe = new PEReader(File.OpenRead(dll));
        Reader = pe.GetMetadataReader();
        string pdb = Path.ChangeExtension(dll, ".pdb");
        if (File.Exists(pdb))
        {
            symbols = MetadataReaderProvider.FromPortablePdbStream(File.OpenRead(pdb));
            Pdb = symbols.GetMetadataReader();
        }
    }

    public void Dispose()
    {
        symbols?.Dispose();
        pe.Dispose();
    }

    public IEnumerable<string> ReferencedAssemblies
        => Reader.AssemblyReferences.Select(h => Reader.GetString(Reader.GetAssemblyReference(h).Name));

    /// <summary>Every type defined here, nested ones included, by simple name.</summary>
    public IEnumerable<string> TypeNames
        => Reader.TypeDefinitions.Select(h => Reader.GetString(Reader.GetTypeDefinition(h).Name))
            .Where(n => n != "<Module>" && !n.StartsWith('<'));

    /// <summary>Each top-level type with code (not enums or interfaces): its namespace and the source file of its first method body.</summary>
    public IEnumerable<(string Type, string Namespace, string File)> TypeFiles()
    {
        foreach (var th in Reader.TypeDefinitions)
        {
            var type = Reader.GetTypeDefinition(th);
            string name = Reader.GetString(type.Name);
            // Skips nested types and names the compiler made, which start with '<'.
            if (!type.GetDeclaringType().IsNil || name.StartsWith('<')) continue;
            if (FileOf(th) is { } file) yield return (name, Reader.GetString(type.Namespace), file);
        }
    }

    /// <summary>
    /// Methods (by "Type.Method" and source file) whose signature, locals or body name a
    /// type or member of <paramref name="assembly"/>, and fields whose type does.
    /// </summary>
    public IEnumerable<(string Member, string? File)> MembersUsing(string assembly)
        => MembersTouching(new ReferenceProbe(Reader, assembly));

    /// <summary>
    /// Members (as in <see cref="MembersUsing"/>) that name a type of this assembly whose namespace
    /// <paramref name="named"/> accepts, by the type that holds them and the type they name.
    /// </summary>
    public IEnumerable<(string Member, string? File)> MembersNaming(Func<string, bool> named)
        => MembersTouching(new ReferenceProbe(Reader, null, def => named(Reader.GetString(def.Namespace))));

    private IEnumerable<(string Member, string? File)> MembersTouching(ReferenceProbe probe)
    {
        foreach (var th in Reader.TypeDefinitions)
        {
            var type = Reader.GetTypeDefinition(th);
            string typeName = Reader.GetString(type.Name);
            // Interfaces have a nil base type, which must not reach the probe. A match here is
            // reported under the bare type name, ahead of the type's own members.
            bool typeUses = (!type.BaseType.IsNil && probe.Touches(type.BaseType))
                || type.GetInterfaceImplementations().Any(i => probe.Touches(Reader.GetInterfaceImplementation(i).Interface));
            if (typeUses) yield return (typeName, FileOf(th));
            foreach (var fh in type.GetFields())
            {
                var field = Reader.GetFieldDefinition(fh);
                if (field.DecodeSignature(probe, null))
                    yield return ($"{typeName}.{Reader.GetString(field.Name)}", FileOf(th));
            }
            foreach (var mh in type.GetMethods())
            {
                var method = Reader.GetMethodDefinition(mh);
                // An abstract method, or one without sequence points, has no document of its own
                // and takes the file of its type.
                if (probe.Touches(method, pe))
                    yield return ($"{typeName}.{Reader.GetString(method.Name)}", FileOf(mh) ?? FileOf(th));
            }
        }
    }

    private string? FileOf(MethodDefinitionHandle method)
    {
        if (Pdb is null) return null;
        var info = Pdb.GetMethodDebugInformation(method);
        // Portable symbols leave Document nil when a method has no sequence points or spans
        // several documents; in the second case the first point's document is taken.
        if (!info.Document.IsNil) return DocumentName(info.Document);
        foreach (var point in info.GetSequencePoints()) return DocumentName(point.Document);
        return null;
    }

    // A type's file: that of its first method with a body, or of the type that holds it.
    private string? FileOf(TypeDefinitionHandle type)
    {
        var def = Reader.GetTypeDefinition(type);
        foreach (var m in def.GetMethods())
            if (FileOf(m) is { } file) return file;
        var outer = def.GetDeclaringType();
        // Climbing outwards gives a nested enum the file of the class around it. A top-level type
        // without a file ends the climb with null.
        return outer.IsNil ? null : FileOf(outer);
    }

    /// <summary>
    /// Forward slashes let callers match a folder such as "/src/Wheelhouse.Game/" in paths recorded
    /// with backslashes too. Pdb is non-null here because FileOf checks it first.
    /// </summary>
    private string DocumentName(DocumentHandle doc) => Pdb!.GetString(Pdb.GetDocument(doc).Name).Replace('\\', '/');
}

/// <summary>Tells whether a signature, a token or a method body reaches into one referenced assembly.</summary>
/// <remarks>With <paramref name="ownTypes"/>, types of the read assembly itself count too when it accepts them (nested ones by their outermost type).</remarks>
internal sealed class ReferenceProbe(MetadataReader reader, string? assembly, Func<TypeDefinition, bool>? ownTypes = null) : ISignatureTypeProvider<bool, object?>
{
    private static readonly Dictionary<short, OpCode> opCodes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    public bool Touches(EntityHandle handle)
    {
        switch (handle.Kind)
        {
            case HandleKind.TypeReference:
                return FromAssembly((TypeReferenceHandle)handle);
            case HandleKind.TypeSpecification:
                return reader.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null);
            case HandleKind.MemberReference:
                var member = reader.GetMemberReference((MemberReferenceHandle)handle);
                // The parent is usually the type holding the member, so a call on a wanted type
                // counts even if its signature has only primitives. The signature then catches
                // members held elsewhere that take or return a wanted type.
                if (Touches(member.Parent)) return true;
                return member.GetKind() == MemberReferenceKind.Method
                    ? Any(member.DecodeMethodSignature(this, null))
                    : member.DecodeFieldSignature(this, null);
            case HandleKind.MethodSpecification:
                var spec = reader.GetMethodSpecification((MethodSpecificationHandle)handle);
                // Type arguments count as well: Create<Wanted>() matches although Create itself
                // belongs elsewhere.
                return Touches(spec.Method) || spec.DecodeSignature(this, null).Any(t => t);
            case HandleKind.MethodDefinition:
                var def = reader.GetMethodDefinition((MethodDefinitionHandle)handle);
                return Own(def.GetDeclaringType()) || Any(def.DecodeSignature(this, null));
            case HandleKind.FieldDefinition:
                var field = reader.GetFieldDefinition((FieldDefinitionHandle)handle);
                return Own(field.GetDeclaringType()) || field.DecodeSignature(this, null);
            case HandleKind.TypeDefinition:
                return Own((TypeDefinitionHandle)handle);
            default:
                return false;
        }
    }

    public bool Touches(MethodDefinition method, PEReader pe)
    {
        if (Any(method.DecodeSignature(this, null))) return true;
        // Address 0 means no IL body, as for an abstract method, so the signature alone decides.
        if (method.RelativeVirtualAddress == 0) return false;
        var body = pe.GetMethodBody(method.RelativeVirtualAddress);
        if (!body.LocalSignature.IsNil)
        {
            var locals = reader.GetStandaloneSignature(body.LocalSignature);
            if (locals.DecodeLocalSignature(this, null).Any(t => t)) return true;
        }
        var il = body.GetILReader();
        // Each pass must consume one opcode and exactly its operand. With a wrong size, later
        // operand bytes would be read as opcodes.
        while (il.RemainingBytes > 0)
        {
            short value = il.ReadByte();
            // 0xFE opens a two-byte opcode. The bytes FE 01 give 0xFE01, which the unchecked cast
            // turns into -511, the signed key that ceq has in opCodes.
            if (value == 0xFE) value = unchecked((short)(0xFE00 | il.ReadByte()));
            var op = opCodes[value];
            switch (op.OperandType)
            {
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                    if (Touches(MetadataTokens.EntityHandle(il.ReadInt32()))) return true;
                    break;
                case OperandType.InlineSwitch:
                    // The operand is a count and then that many four-byte offsets: with 3 targets,
                    // ReadInt32 takes 4 bytes and the skip takes 12.
                    int targets = il.ReadInt32();
                    il.Offset += 4 * targets;
                    break;
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar: il.Offset += 1; break;
                case OperandType.InlineVar: il.Offset += 2; break;
                case OperandType.InlineI8:
                case OperandType.InlineR: il.Offset += 8; break;
                // The operands left are four bytes wide: long branches, int and float constants,
                // string tokens and calli signatures.
                default: il.Offset += 4; break;
            }
        }
        return false;
    }

    private bool Own(TypeDefinitionHandle handle)
    {
        // Without a filter, as in MembersUsing, the assembly's own types never match.
        if (ownTypes is null) return false;
        // A nested type has an empty namespace in metadata, so the filter is given the outermost
        // type: for Outer.Inner it sees Outer.
        var type = reader.GetTypeDefinition(handle);
        while (!type.GetDeclaringType().IsNil) type = reader.GetTypeDefinition(type.GetDeclaringType());
        return ownTypes(type);
    }

    private static bool Any(MethodSignature<bool> sig) => sig.ReturnType || sig.ParameterTypes.Any(t => t);

    private bool FromAssembly(TypeReferenceHandle handle)
    {
        var type = reader.GetTypeReference(handle);
        // A nested type's scope is the reference to its enclosing type. List<T>.Enumerator leads
        // to List<T>, whose scope is the assembly reference where the loop stops.
        var scope = type.ResolutionScope;
        while (scope.Kind == HandleKind.TypeReference)
            scope = reader.GetTypeReference((TypeReferenceHandle)scope).ResolutionScope;
        // With assembly null, as MembersNaming passes, outside references never match. Otherwise
        // the simple name must be equal, case included; the version plays no part.
        return assembly is not null && scope.Kind == HandleKind.AssemblyReference
            && reader.GetString(reader.GetAssemblyReference((AssemblyReferenceHandle)scope).Name) == assembly;
    }

    /// <summary>
    /// The decoder calls these methods from the innermost type outwards. Leaves answer for
    /// themselves and wrappers pass the answer up, so Wanted[] and ref Wanted both match.
    /// </summary>
    public bool GetTypeFromReference(MetadataReader r, TypeReferenceHandle handle, byte rawTypeKind) => FromAssembly(handle);
    public bool GetTypeFromDefinition(MetadataReader r, TypeDefinitionHandle handle, byte rawTypeKind) => Own(handle);
    public bool GetTypeFromSpecification(MetadataReader r, object? context, TypeSpecificationHandle handle, byte rawTypeKind)
        => r.GetTypeSpecification(handle).DecodeSignature(this, context);
    /// <summary>
    /// Primitives, string and object included, are encoded as codes and not as references, so they
    /// never match, even for the assembly that defines them.
    /// </summary>
    public bool GetPrimitiveType(PrimitiveTypeCode typeCode) => false;
    public bool GetSZArrayType(bool elementType) => elementType;
    public bool GetArrayType(bool elementType, ArrayShape shape) => elementType;
    public bool GetByReferenceType(bool elementType) => elementType;
    public bool GetPointerType(bool elementType) => elementType;
    public bool GetPinnedType(bool elementType) => elementType;
    /// <summary>
    /// Dictionary&lt;string, List&lt;Wanted&gt;&gt; matches through its second argument: the inner
    /// list has already answered true.
    /// </summary>
    public bool GetGenericInstantiation(bool genericType, ImmutableArray<bool> typeArguments) => genericType || typeArguments.Any(t => t);
    /// <summary>
    /// A type parameter names no type; its argument is tested where the type or method is
    /// instantiated.
    /// </summary>
    public bool GetGenericMethodParameter(object? context, int index) => false;
    public bool GetGenericTypeParameter(object? context, int index) => false;
    public bool GetFunctionPointerType(MethodSignature<bool> signature) => Any(signature);
    public bool GetModifiedType(bool modifier, bool unmodifiedType, bool isRequired) => modifier || unmodifiedType;
}
