/*
 * Finds the writable static fields of two camera rig namespaces by reflection, so a newly added
 * field is covered without editing a list. The test resets, records each field as its start value,
 * overwrites them all, resets again and names the fields that did not come back. A field whose
 * type Dirty cannot change makes the test throw instead of being skipped.
 */
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Zanto.Cameras;

namespace Domora.Module.Tests.Camera;

/// <summary>
/// Camera tests share one process, so a process-wide value of the camera rig that the reset misses
/// carries one test's state into the next.
/// </summary>
public class ProcessStateResetTests
{
    private static readonly string[] RigNamespaces = ["Zanto.Cameras", "Zanto.Events"];

    [Fact]
    public void TheResetReturnsEveryWritableStaticOfTheCameraRigToItsStartValue()
    {
        var fields = WritableStatics();
        CameraTestHost.ResetProcessState();
        // Read after a reset, so the start values do not depend on what earlier tests left behind.
        var start = fields.ToDictionary(f => f, f => f.GetValue(null));

        foreach (var field in fields)
        {
            field.SetValue(null, Dirty(field));
        }

        CameraTestHost.ResetProcessState();

        // Boxed values compare by content, but a class without its own Equals compares by
        // reference, so a reset that builds a new instance of one counts as missed.
        var missed = fields.Where(f => !Equals(f.GetValue(null), start[f])).Select(f => $"{f.DeclaringType!.Name}.{f.Name}").ToList();
        Assert.Empty(missed);
        // A filter that matched nothing would leave the missed list empty and pass; one known
        // field proves the search works.
        Assert.Contains(fields, f => f.DeclaringType == typeof(CameraInputs) && f.Name == nameof(CameraInputs.pinchRatio));
    }

    private static List<FieldInfo> WritableStatics() =>
        typeof(CameraInputs).Assembly.GetTypes()
            .Where(t => RigNamespaces.Contains(t.Namespace) && !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.IsGenericTypeDefinition)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsInitOnly && !f.IsLiteral)
            .ToList();

    /// <summary>A value of the field's type that differs from the one it holds.</summary>
    private static object Dirty(FieldInfo field)
    {
        var type = field.FieldType;
        var value = field.GetValue(null);
        if (type == typeof(bool))
        {
            return !(bool)value!;
        }

        if (type == typeof(float))
        {
            return (float)value! + 1f;
        }

        if (type == typeof(int))
        {
            return (int)value! + 1;
        }

        if (type == typeof(Vector2))
        {
            return (Vector2)value! + Vector2.One;
        }

        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            // The compiled delegate does nothing and returns the default. It is built from the
            // field's type alone, so a null field works too.
            return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
        }

        if (type.IsClass && !type.IsAbstract)
        {
            return RuntimeHelpers.GetUninitializedObject(type);
        }

        throw new NotSupportedException($"no way to change {field.DeclaringType!.Name}.{field.Name} of type {type.Name}: teach this test one");
    }
}
