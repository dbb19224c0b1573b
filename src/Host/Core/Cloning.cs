/*
 * Makes a component copy in two stages that Node.Instantiate drives. ShallowCopy duplicates all
 * fields as they are, so the copy at first shares each referenced object with its source.
 * RepointReferences then needs a map that already holds the whole copied tree, and swaps or
 * duplicates the fields whose type it recognises; other referenced objects stay shared unless the
 * component's OnCloned copies them.
 */
using System.Collections;
using System.Reflection;

namespace Host;

/// <summary>Field-by-field copies of components for <see cref="Node.Instantiate"/>.</summary>
internal static class Cloning
{
    /// <summary>
    /// MemberwiseClone is protected on object, so it can only be reached here through reflection
    /// with NonPublic.
    /// </summary>
    private static readonly MethodInfo s_memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static Component ShallowCopy(Component c) => (Component)s_memberwiseClone.Invoke(c, null)!;

    /// <summary>
    /// Re-points node and component references (also inside lists and arrays) to their copies, and gives the copy
    /// its own arrays and lists of plain values (numbers, vectors, texts).
    /// </summary>
    public static void RepointReferences(Component copy, Dictionary<object, object> map)
    {
        // Reflection does not return a base class's private fields from a derived type, so each
        // level is visited separately, with DeclaredOnly keeping a field from being handled twice.
        // Stopping at Component leaves its own fields, such as Node, to the caller.
        for (var t = copy.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // The memberwise clone has already copied values, and strings are immutable, so
                // sharing them does no harm.
                if (f.FieldType.IsValueType || f.FieldType == typeof(string))
                    continue;
                var value = f.GetValue(copy);
                if (value is null)
                    continue;
                if (value is Node or Component)
                {
                    // A node or component outside the copied tree is not in the map, so the copy
                    // keeps pointing at the same object as its source.
                    if (map.TryGetValue(value, out var mapped))
                        f.SetValue(copy, mapped);
                }
                else if (value is Array array && IsReferenceList(array.GetType().GetElementType()))
                {
                    var a2 = (Array)array.Clone();
                    for (var i = 0; i < a2.Length; i++)
                        if (a2.GetValue(i) is { } e && map.TryGetValue(e, out var m))
                            a2.SetValue(m, i);
                    f.SetValue(copy, a2);
                }
                else if (value is IList list && value.GetType().IsGenericType &&
                         IsReferenceList(value.GetType().GetGenericArguments()[0]))
                {
                    // The new list has the runtime type of the old one, which therefore needs a
                    // parameterless constructor. Nulls and outside references are added unchanged,
                    // so indexes stay the same.
                    var l2 = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var e in list)
                        l2.Add(e is not null && map.TryGetValue(e, out var m) ? m : e);
                    f.SetValue(copy, l2);
                }
                else if (value is Array values && IsPlainData(values.GetType().GetElementType()))
                {
                    // lists of numbers and texts belong to the component: the copy gets its own
                    f.SetValue(copy, values.Clone());
                }
                else if (value.GetType().IsGenericType &&
                         value.GetType().GetGenericTypeDefinition() == typeof(List<>) &&
                         IsPlainData(value.GetType().GetGenericArguments()[0]))
                {
                    // List<T>(IEnumerable<T>) copies the items
                    f.SetValue(copy, Activator.CreateInstance(value.GetType(), value));
                }
            }
        }
    }

    private static bool IsPlainData(Type? element) => element is not null && (element.IsValueType || element == typeof(string));

    /// <summary>
    /// Looks at the declared element type only: an array of object or of an interface does not
    /// match, even when it holds nodes.
    /// </summary>
    private static bool IsReferenceList(Type? element) =>
        element is not null && (typeof(Node).IsAssignableFrom(element) || typeof(Component).IsAssignableFrom(element));
}
