/*
 * Lists what a compiled assembly refers to outside the caller's own assemblies, by reading its
 * metadata tables without loading or running it. Of walks the type references, then the member
 * references, and asks the caller's predicate about the assembly each resolves to. DeclaringType
 * finds the type behind a member, unwrapping generic instances through GenericTypeOf, while
 * AssemblyOf and FullName climb out of nested types. ScriptLayerReferencesTests looks the names up
 * in its allow list, so their spelling must match its keys.
 */
using System.Collections.Immutable;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace CityDrive.Content.Tests.Boundaries;

/// <summary>
/// What a compiled assembly uses from outside the game: every type it names from another assembly,
/// and every member of those types it calls or reads, as the compiler wrote them into its metadata.
/// This sees what the source hides (an async method's builder, an iterator's thread check).
/// </summary>
internal static class ExternalReferences
{
    /// <summary>
    /// Member is null when the entry stands for the type itself. Equality is by value, so two
    /// overloads of one method give equal entries.
    /// </summary>
    public readonly record struct Reference(string Assembly, string Type, string? Member)
    {
        /// <summary>
        /// The type name comes first because the tests match breaches by prefix, such as
        /// System.IO.File.
        /// </summary>
        public override string ToString() => Member == null ? $"{Type} ({Assembly})" : $"{Type}::{Member} ({Assembly})";
    }

    public static IReadOnlyList<Reference> Of(string assemblyPath, Func<string, bool> isOwnAssembly)
    {
        using FileStream file = System.IO.File.OpenRead(assemblyPath);
        using var pe = new PEReader(file);
        // The metadata reader works on memory the PEReader owns, so names are turned into strings
        // before both are disposed.
        MetadataReader metadata = pe.GetMetadataReader();
        var found = new List<Reference>();
        foreach (TypeReferenceHandle handle in metadata.TypeReferences)
        {
            TypeReference type = metadata.GetTypeReference(handle);
            string assembly = AssemblyOf(metadata, type);
            if (!isOwnAssembly(assembly)) found.Add(new Reference(assembly, FullName(metadata, type), null));
        }
        foreach (MemberReferenceHandle handle in metadata.MemberReferences)
        {
            MemberReference member = metadata.GetMemberReference(handle);
            // Null covers, for instance, a member of a generic type the assembly defines itself,
            // or of an array; neither names an outside type.
            if (DeclaringType(metadata, member.Parent) is not { } type) continue;
            string assembly = AssemblyOf(metadata, type);
            if (!isOwnAssembly(assembly)) found.Add(new Reference(assembly, FullName(metadata, type), metadata.GetString(member.Name)));
        }
        return found;
    }

    /// <summary>The type a member belongs to; for a member of a generic instance (List&lt;int&gt;.Add), the generic type itself.</summary>
    private static TypeReference? DeclaringType(MetadataReader metadata, EntityHandle parent)
    {
        if (parent.Kind == HandleKind.TypeReference) return metadata.GetTypeReference((TypeReferenceHandle)parent);
        if (parent.Kind != HandleKind.TypeSpecification) return null;
        EntityHandle generic = metadata.GetTypeSpecification((TypeSpecificationHandle)parent).DecodeSignature(GenericTypeOf.Instance, null);
        return generic.Kind == HandleKind.TypeReference ? metadata.GetTypeReference((TypeReferenceHandle)generic) : null;
    }

    private static string FullName(MetadataReader metadata, TypeReference type)
    {
        // A nested type's scope is its enclosing type, so the recursion yields
        // System.Diagnostics.DebuggableAttribute+DebuggingModes, with the namespace taken from the
        // outermost type.
        if (type.ResolutionScope.Kind == HandleKind.TypeReference)
            return FullName(metadata, metadata.GetTypeReference((TypeReferenceHandle)type.ResolutionScope)) + "+" + metadata.GetString(type.Name);
        string space = metadata.GetString(type.Namespace);
        return space.Length == 0 ? metadata.GetString(type.Name) : space + "." + metadata.GetString(type.Name);
    }

    private static string AssemblyOf(MetadataReader metadata, TypeReference type)
    {
        while (type.ResolutionScope.Kind == HandleKind.TypeReference) type = metadata.GetTypeReference((TypeReferenceHandle)type.ResolutionScope);
        // A scope that is no assembly reference, such as a module, gives an empty name, which goes
        // to the caller's predicate like any other.
        if (type.ResolutionScope.Kind != HandleKind.AssemblyReference) return "";
        return metadata.GetString(metadata.GetAssemblyReference((AssemblyReferenceHandle)type.ResolutionScope).Name);
    }

    /// <summary>Reads the signature of a generic instance (List&lt;int&gt;) down to the generic type itself; any other shape answers nil.</summary>
    private sealed class GenericTypeOf : ISignatureTypeProvider<EntityHandle, object?>
    {
        public static readonly GenericTypeOf Instance = new();

        /// <summary>
        /// The arguments can be dropped: an outside type among them has its own type reference row,
        /// which Of reads in its first loop.
        /// </summary>
        public EntityHandle GetGenericInstantiation(EntityHandle genericType, ImmutableArray<EntityHandle> typeArguments) => genericType;
        public EntityHandle GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => handle;
        /// <summary>
        /// A generic type defined in the assembly itself comes back as a definition handle, which
        /// DeclaringType turns into null.
        /// </summary>
        public EntityHandle GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => handle;
        public EntityHandle GetTypeFromSpecification(MetadataReader reader, object? context, TypeSpecificationHandle handle, byte rawTypeKind) => default;
        /// <summary>
        /// A nil handle is not of kind TypeReference, so the Get and Set of a multi-dimensional
        /// array are left out.
        /// </summary>
        public EntityHandle GetArrayType(EntityHandle elementType, ArrayShape shape) => default;
        public EntityHandle GetByReferenceType(EntityHandle elementType) => default;
        public EntityHandle GetPointerType(EntityHandle elementType) => default;
        public EntityHandle GetSZArrayType(EntityHandle elementType) => default;
        public EntityHandle GetPinnedType(EntityHandle elementType) => default;
        public EntityHandle GetFunctionPointerType(MethodSignature<EntityHandle> signature) => default;
        public EntityHandle GetGenericMethodParameter(object? context, int index) => default;
        public EntityHandle GetGenericTypeParameter(object? context, int index) => default;
        public EntityHandle GetModifiedType(EntityHandle modifier, EntityHandle unmodifiedType, bool isRequired) => unmodifiedType;
        public EntityHandle GetPrimitiveType(PrimitiveTypeCode typeCode) => default;
    }
}
