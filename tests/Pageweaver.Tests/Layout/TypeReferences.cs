/*
 * Turns an assembly file into a list of references between its own types without loading it for
 * execution. Read opens the file, goes through the type definitions, nested ones included, and
 * asks a Walk which types each one names; both ends are then lifted to their outermost type and
 * duplicates dropped. Walk gathers handles from metadata tables, signatures and method bodies. For
 * bodies it relies on Tokens to pick the metadata tokens out of the instruction bytes, and Entity
 * resolves each token to types. Walk is also the signature decoder's provider, so a decoded
 * signature comes back as a flat list of the assembly's own types in it.
 */
using System.Buffers.Binary;
using System.Collections.Immutable;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Pageweaver.Tests.Layout;

/// <summary>
/// Reads from a compiled assembly which of its own types each of its types names: base type, interfaces,
/// generic constraints, attributes, the signatures of fields, methods, properties and events, and inside
/// method bodies their locals, caught exceptions and every type, field and method the instructions name.
/// A nested type (a closure, an iterator, an async state machine) counts as the type it is nested in, so a
/// lambda's reference is its writer's.
/// </summary>
public static class TypeReferences
{
    /// <summary>
    /// Keyed by the opcode's value as a signed short: one-byte codes are 0 to 255, and two-byte
    /// codes, which start with FE, are negative. Tokens must build its keys the same way.
    /// </summary>
    private static readonly Dictionary<short, OperandType> OperandTypes = typeof(OpCodes)
        .GetFields()
        .Select(field => (OpCode)field.GetValue(null)!)
        .ToDictionary(code => code.Value, code => code.OperandType);

    /// <summary>Every distinct reference between two different outermost types of the assembly at the path.</summary>
    public static IReadOnlyList<TypeReference> Read(string assemblyPath)
    {
        // The stream and the PE reader must stay open for the whole walk, as metadata and bodies
        // are read from them on demand. The result holds only strings, so it outlives them.
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        var reader = pe.GetMetadataReader();
        var walk = new Walk(reader, pe);
        var found = new HashSet<TypeReference>();
        foreach (var handle in reader.TypeDefinitions)
        {
            var from = walk.Outermost(handle);
            foreach (var to in walk.Named(handle))
            {
                var target = walk.Outermost(to);
                // The test comes after both ends are lifted, so a closure that uses its own
                // enclosing type, or a nested sibling, adds nothing.
                if (target != from)
                    found.Add(new TypeReference(walk.FullName(from), walk.Namespace(from), walk.FullName(target), walk.Namespace(target)));
            }
        }
        return [.. found];
    }

    /// <summary>The metadata tokens that the instructions of a method body's code carry as operands, in order.</summary>
    public static List<int> Tokens(byte[] il)
    {
        var tokens = new List<int>();
        int at = 0;
        while (at < il.Length)
        {
            short code = il[at++];
            // FE announces a two-byte opcode. FE 06 becomes 0xFE06, which is 65030 and too large
            // for a short, so the unchecked cast wraps it to -506, the key the table holds.
            if (code == 0xFE)
            {
                code = unchecked((short)(0xFE00 | il[at++]));
            }

            // Each operand must be stepped over by its exact size, or its bytes would be read as
            // opcodes. An instruction without an operand matches no case and moves nothing; an
            // unknown opcode throws from the lookup.
            switch (OperandTypes[code])
            {
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineSig
                    or OperandType.InlineTok or OperandType.InlineType:
                    tokens.Add(BinaryPrimitives.ReadInt32LittleEndian(il.AsSpan(at)));
                    at += 4;
                    break;
                // The operand is a count followed by that many 4-byte jump offsets: a count of 2
                // skips 4 + 8 = 12 bytes.
                case OperandType.InlineSwitch:
                    at += 4 + (4 * BinaryPrimitives.ReadInt32LittleEndian(il.AsSpan(at)));
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    at += 8;
                    break;
                // A string operand is a token too, but it points at text and not at a type, so it
                // is skipped like a number.
                case OperandType.InlineBrTarget or OperandType.InlineI or OperandType.InlineString or OperandType.ShortInlineR:
                    at += 4;
                    break;
                case OperandType.InlineVar:
                    at += 2;
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    at += 1;
                    break;
            }
        }

        return tokens;
    }

    /// <summary>
    /// Each signature callback returns the own types found in its piece of the signature, and the
    /// composite callbacks join or pass on those lists. Generic parameters yield nothing, so the
    /// generic context can be null.
    /// </summary>
    private sealed class Walk(MetadataReader reader, PEReader pe) : ISignatureTypeProvider<ImmutableArray<TypeDefinitionHandle>, object?>
    {
        /// <summary>
        /// Climbs the declaring types until one has none; a top-level type returns itself.
        /// </summary>
        public TypeDefinitionHandle Outermost(TypeDefinitionHandle handle)
        {
            var declaring = reader.GetTypeDefinition(handle).GetDeclaringType();
            return declaring.IsNil ? handle : Outermost(declaring);
        }

        /// <summary>
        /// Metadata stores an empty namespace for a nested type, so callers pass an outermost
        /// handle.
        /// </summary>
        public string Namespace(TypeDefinitionHandle handle) => reader.GetString(reader.GetTypeDefinition(handle).Namespace);

        public string FullName(TypeDefinitionHandle handle)
        {
            var ns = Namespace(handle);
            var name = reader.GetString(reader.GetTypeDefinition(handle).Name);
            return ns.Length == 0 ? name : ns + "." + name;
        }

        /// <summary>The assembly's types that the given type itself (not its nested types) names.</summary>
        public IEnumerable<TypeDefinitionHandle> Named(TypeDefinitionHandle handle)
        {
            var type = reader.GetTypeDefinition(handle);
            var named = new List<TypeDefinitionHandle>();
            // Interfaces have no base type. A base from another assembly is a type reference, for
            // which Entity returns nothing.
            if (!type.BaseType.IsNil)
                named.AddRange(Entity(type.BaseType));
            foreach (var implementation in type.GetInterfaceImplementations())
                named.AddRange(Entity(reader.GetInterfaceImplementation(implementation).Interface));
            named.AddRange(Attributes(type.GetCustomAttributes()));
            named.AddRange(Constraints(type.GetGenericParameters()));
            foreach (var fieldHandle in type.GetFields())
            {
                var field = reader.GetFieldDefinition(fieldHandle);
                named.AddRange(field.DecodeSignature(this, null));
                named.AddRange(Attributes(field.GetCustomAttributes()));
            }
            foreach (var propertyHandle in type.GetProperties())
            {
                var property = reader.GetPropertyDefinition(propertyHandle);
                // A property's signature has the shape of a method's: the property type as return
                // type and an indexer's arguments as parameters.
                named.AddRange(Method(property.DecodeSignature(this, null)));
                named.AddRange(Attributes(property.GetCustomAttributes()));
            }
            foreach (var eventHandle in type.GetEvents())
            {
                var definition = reader.GetEventDefinition(eventHandle);
                named.AddRange(Entity(definition.Type));
                named.AddRange(Attributes(definition.GetCustomAttributes()));
            }
            foreach (var methodHandle in type.GetMethods())
                named.AddRange(MethodDefinition(reader.GetMethodDefinition(methodHandle)));
            return named;
        }

        private IEnumerable<TypeDefinitionHandle> MethodDefinition(MethodDefinition method)
        {
            foreach (var type in Method(method.DecodeSignature(this, null)))
                yield return type;
            foreach (var type in Attributes(method.GetCustomAttributes()))
                yield return type;
            foreach (var type in Constraints(method.GetGenericParameters()))
                yield return type;
            foreach (var parameter in method.GetParameters())
                foreach (var type in Attributes(reader.GetParameter(parameter).GetCustomAttributes()))
                    yield return type;
            // An address of zero means there is no body to read, as for an abstract method; the
            // signature and attributes above have already been given.
            if (method.RelativeVirtualAddress == 0)
                yield break;
            var body = pe.GetMethodBody(method.RelativeVirtualAddress);
            if (!body.LocalSignature.IsNil)
                foreach (var local in reader.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(this, null))
                    foreach (var type in local)
                        yield return type;
            // Only catch regions carry a type; for finally, fault and filter regions it is nil.
            foreach (var region in body.ExceptionRegions)
                if (!region.CatchType.IsNil)
                    foreach (var type in Entity(region.CatchType))
                        yield return type;
            foreach (var token in Tokens(body.GetILBytes() ?? []))
                foreach (var type in Entity(MetadataTokens.EntityHandle(token)))
                    yield return type;
        }

        /// <summary>
        /// Resolves a handle to the own types it stands for. A field or method definition gives its
        /// declaring type, while a member reference adds the types in its signature. Type
        /// references lead to other assemblies and fall to the empty default. A standalone
        /// signature is decoded as a method's, which fits indirect calls; local variable signatures
        /// are decoded in MethodDefinition instead.
        /// </summary>
        private IEnumerable<TypeDefinitionHandle> Entity(EntityHandle handle) => handle.Kind switch
        {
            HandleKind.TypeDefinition => [(TypeDefinitionHandle)handle],
            HandleKind.TypeSpecification => reader.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null),
            HandleKind.FieldDefinition => [reader.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType()],
            HandleKind.MethodDefinition => [reader.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType()],
            HandleKind.MemberReference => MemberReference(reader.GetMemberReference((MemberReferenceHandle)handle)),
            HandleKind.MethodSpecification => MethodSpecification(reader.GetMethodSpecification((MethodSpecificationHandle)handle)),
            HandleKind.StandaloneSignature => Method(reader.GetStandaloneSignature((StandaloneSignatureHandle)handle).DecodeMethodSignature(this, null)),
            _ => [],
        };

        /// <summary>
        /// Members of generic instances arrive here: for Add on a List&lt;Target&gt; the parent
        /// gives Target, and the parameter, being the list's generic parameter, gives nothing.
        /// Field and method signatures need different decoders, hence the test of the kind.
        /// </summary>
        private IEnumerable<TypeDefinitionHandle> MemberReference(MemberReference member)
        {
            var signature = member.GetKind() == MemberReferenceKind.Method
                ? Method(member.DecodeMethodSignature(this, null))
                : member.DecodeFieldSignature(this, null);
            return Entity(member.Parent).Concat(signature);
        }

        /// <summary>
        /// Type arguments appear only in the specification, so a call to a generic method with
        /// Target as argument is found here.
        /// </summary>
        private IEnumerable<TypeDefinitionHandle> MethodSpecification(MethodSpecification method) =>
            Entity(method.Method).Concat(method.DecodeSignature(this, null).SelectMany(argument => argument));

        private static IEnumerable<TypeDefinitionHandle> Method(MethodSignature<ImmutableArray<TypeDefinitionHandle>> signature) =>
            signature.ReturnType.Concat(signature.ParameterTypes.SelectMany(parameter => parameter));

        /// <summary>
        /// An attribute is identified by its constructor, whose declaring type is the attribute
        /// class.
        /// </summary>
        private IEnumerable<TypeDefinitionHandle> Attributes(CustomAttributeHandleCollection attributes) =>
            attributes.SelectMany(attribute => Entity(reader.GetCustomAttribute(attribute).Constructor));

        private IEnumerable<TypeDefinitionHandle> Constraints(GenericParameterHandleCollection parameters) =>
            parameters.SelectMany(parameter => reader.GetGenericParameter(parameter).GetConstraints())
                .SelectMany(constraint => Entity(reader.GetGenericParameterConstraint(constraint).Type));

        public ImmutableArray<TypeDefinitionHandle> GetTypeFromDefinition(MetadataReader metadata, TypeDefinitionHandle handle, byte rawTypeKind) => [handle];

        /// <summary>
        /// Returning nothing for types of other assemblies is what keeps the result to the
        /// assembly's own.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetTypeFromReference(MetadataReader metadata, TypeReferenceHandle handle, byte rawTypeKind) => [];

        public ImmutableArray<TypeDefinitionHandle> GetTypeFromSpecification(MetadataReader metadata, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
            metadata.GetTypeSpecification(handle).DecodeSignature(this, genericContext);

        public ImmutableArray<TypeDefinitionHandle> GetPrimitiveType(PrimitiveTypeCode typeCode) => [];

        public ImmutableArray<TypeDefinitionHandle> GetGenericMethodParameter(object? genericContext, int index) => [];

        public ImmutableArray<TypeDefinitionHandle> GetGenericTypeParameter(object? genericContext, int index) => [];

        /// <summary>
        /// For List&lt;Target[]&gt; the list gives nothing, the array passes on its element, and
        /// the result is Target alone.
        /// </summary>
        public ImmutableArray<TypeDefinitionHandle> GetGenericInstantiation(ImmutableArray<TypeDefinitionHandle> genericType, ImmutableArray<ImmutableArray<TypeDefinitionHandle>> typeArguments) =>
            [.. genericType, .. typeArguments.SelectMany(argument => argument)];

        public ImmutableArray<TypeDefinitionHandle> GetSZArrayType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;

        public ImmutableArray<TypeDefinitionHandle> GetArrayType(ImmutableArray<TypeDefinitionHandle> elementType, ArrayShape shape) => elementType;

        public ImmutableArray<TypeDefinitionHandle> GetByReferenceType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;

        public ImmutableArray<TypeDefinitionHandle> GetPointerType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;

        public ImmutableArray<TypeDefinitionHandle> GetPinnedType(ImmutableArray<TypeDefinitionHandle> elementType) => elementType;

        public ImmutableArray<TypeDefinitionHandle> GetModifiedType(ImmutableArray<TypeDefinitionHandle> modifier, ImmutableArray<TypeDefinitionHandle> unmodifiedType, bool isRequired) =>
            [.. modifier, .. unmodifiedType];

        public ImmutableArray<TypeDefinitionHandle> GetFunctionPointerType(MethodSignature<ImmutableArray<TypeDefinitionHandle>> signature) => [.. Method(signature)];
    }
}
