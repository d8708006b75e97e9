/*
 * Walks one compiled type through Mono.Cecil and returns a flat list of the type references it
 * finds. `Of` goes over the metadata and the method bodies in turn and hands one shared list to
 * the helpers, which append to it and return nothing. Whatever they find ends in `Flatten`, which
 * takes compound types apart, so only plain named types are stored. A type used twice is listed
 * twice, and nothing is resolved to its definition.
 */
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace CityPatrol.Game.Tests.Architecture;

/// <summary>
/// Every type a compiled type names: its base and interfaces, attributes, generic constraints, the types of its
/// fields, properties, events and method signatures, and what its method bodies create, call, read and catch
/// (generic arguments and element types included). Constants are not among them: the compiler copies their
/// values in, so <see cref="ConstantUses"/> looks for those in the source.
/// </summary>
internal static class TypeReferences
{
    public static List<TypeReference> Of(TypeDefinition type)
    {
        var named = new List<TypeReference>();
        // Null is accepted because an interface has no base type and a finally block has no catch
        // type.
        void Add(TypeReference? t) => Flatten(t, named);

        Add(type.BaseType);
        foreach (var i in type.Interfaces)
            Add(i.InterfaceType);
        AddAttributes(type, named);
        AddGenericParameters(type, named);
        foreach (var field in type.Fields)
        {
            Add(field.FieldType);
            AddAttributes(field, named);
        }
        foreach (var property in type.Properties)
        {
            Add(property.PropertyType);
            AddAttributes(property, named);
        }
        foreach (var e in type.Events)
            Add(e.EventType);
        // Property and event accessors are ordinary methods here, so their bodies are read by this
        // loop too.
        foreach (var method in type.Methods)
        {
            AddMethodSignature(method, named);
            AddAttributes(method, named);
            AddGenericParameters(method, named);
            foreach (var p in method.Parameters)
                AddAttributes(p, named);
            // Abstract and interface methods have no body to read; their signature and attributes
            // are already recorded by now.
            if (!method.HasBody)
                continue;
            foreach (var local in method.Body.Variables)
                Add(local.VariableType);
            foreach (var handler in method.Body.ExceptionHandlers)
                Add(handler.CatchType);
            foreach (var instruction in method.Body.Instructions)
                AddOperand(instruction, named);
        }
        return named;
    }

    private static void AddOperand(Instruction instruction, List<TypeReference> named)
    {
        // The operand is null, a number, a string or a branch target for many instructions; those
        // match no case and add nothing.
        switch (instruction.Operand)
        {
            case TypeReference t:
                Flatten(t, named);
                break;
            case MethodReference m:
                Flatten(m.DeclaringType, named);
                AddMethodSignature(m, named);
                // The type arguments of a generic call exist only on the instance. The signature
                // added above still says `T`, which `Flatten` drops.
                if (m is GenericInstanceMethod g)
                    foreach (var arg in g.GenericArguments)
                        Flatten(arg, named);
                break;
            case FieldReference f:
                Flatten(f.DeclaringType, named);
                Flatten(f.FieldType, named);
                break;
        }
    }

    private static void AddMethodSignature(MethodReference method, List<TypeReference> named)
    {
        Flatten(method.ReturnType, named);
        foreach (var p in method.Parameters)
            Flatten(p.ParameterType, named);
    }

    private static void AddGenericParameters(IGenericParameterProvider owner, List<TypeReference> named)
    {
        foreach (var parameter in owner.GenericParameters)
            foreach (var constraint in parameter.Constraints)
                Flatten(constraint.ConstraintType, named);
    }

    private static void AddAttributes(ICustomAttributeProvider owner, List<TypeReference> named)
    {
        foreach (var attribute in owner.CustomAttributes)
        {
            Flatten(attribute.AttributeType, named);
            // A `typeof(X)` argument arrives as a type reference, so `X` counts as named; numbers
            // and strings are passed over.
            foreach (var argument in attribute.ConstructorArguments)
                if (argument.Value is TypeReference t)
                    Flatten(t, named);
        }
    }

    /// <summary>Adds a type and everything inside it: element types of arrays and references, generic arguments.</summary>
    private static void Flatten(TypeReference? type, List<TypeReference> named)
    {
        switch (type)
        {
            // A type parameter such as `T` names no type itself; its constraints are collected by
            // `AddGenericParameters`.
            case null:
            case GenericParameter:
                return;
            // A generic instance is also a `TypeSpecification`, so it must be matched first or its
            // arguments would be lost. `List<ChaseDirector>` adds the open `List` and then
            // `ChaseDirector`; `List<Foo[]>` adds `List` and, one level further down, `Foo`.
            case GenericInstanceType g:
                Flatten(g.ElementType, named);
                foreach (var arg in g.GenericArguments)
                    Flatten(arg, named);
                return;
            case TypeSpecification s:
                Flatten(s.ElementType, named);
                return;
            default:
                named.Add(type);
                return;
        }
    }
}
