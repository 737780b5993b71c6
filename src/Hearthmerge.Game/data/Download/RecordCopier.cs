using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Hearthmerge.Game.Data.Download;

/// <summary>
/// Copies every instance field, private ones too, from one record into another of the same type. Private
/// lookup caches come along from the fresh record, so a copied catalog never answers from the old content.
/// </summary>
internal static class RecordCopier
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The records copied derive from JsonData<T>, which has no fields of its own; their fields are kept through T.")]
    public static void CopyInto<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)] T>(T source, T target) where T : class
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        for (Type? type = typeof(T); type != null && type != typeof(object); type = type.BaseType)
            foreach (FieldInfo field in type.GetFields(Fields))
                field.SetValue(target, field.GetValue(source));
    }
}
