using System.Linq.Expressions;
using System.Reflection;
using static System.Linq.Expressions.Expression;

namespace Lunet;

/// <summary>
/// Compiles member calls into <see cref="LuaInvoker"/>s with expression trees: typed reads of the arguments, the
/// direct call, typed pushes of the result and of the out and ref parameters. Struct members work on the boxed
/// value in place, so a mutating call or an assignment sticks.
/// </summary>
internal static class InvokerBuilder
{
    private static readonly MethodInfo getSelf = typeof(ObjectTranslator).GetMethod(nameof(ObjectTranslator.GetSelf), [typeof(IntPtr), typeof(Type)])!;
    private static readonly MethodInfo selfObject = typeof(ObjectTranslator).GetMethod(nameof(ObjectTranslator.SelfObject))!;
    private static readonly MethodInfo selfMismatch = typeof(ObjectTranslator).GetMethod(nameof(ObjectTranslator.SelfMismatch))!;
    private static readonly MethodInfo readParams = typeof(ObjectTranslator).GetMethod(nameof(ObjectTranslator.ReadParams))!;

    /// <summary>A method or constructor whose script arguments start at stack slot <paramref name="argBase"/>.</summary>
    public static LuaInvoker Method(MethodBase method, int argBase)
    {
        var signature = new Signature();
        var body = new List<Expression>();
        var locals = new List<ParameterExpression>();
        var byReference = new List<ParameterExpression>();
        var arguments = new List<Expression>();
        var slot = argBase;
        foreach (var parameter in method.GetParameters())
        {
            var type = parameter.ParameterType;
            if (type.IsByRef)
            {
                var element = type.GetElementType()!;
                var local = Variable(element, parameter.Name);
                body.Add(Assign(local, parameter.IsOut ? Default(element) : Optional(signature, parameter, element, slot++, argBase)));
                locals.Add(local);
                if (!parameter.IsIn)
                    byReference.Add(local);
                arguments.Add(local);
            }
            else if (parameter.IsDefined(typeof(ParamArrayAttribute)))
            {
                var element = type.GetElementType()!;
                var count = Subtract(signature.ArgumentCount, Constant(slot - argBase));
                arguments.Add(Call(signature.Translator, readParams.MakeGenericMethod(element), signature.L, Constant(slot++), count));
            }
            else
            {
                arguments.Add(Optional(signature, parameter, type, slot++, argBase));
            }
        }
        Expression call = method switch
        {
            ConstructorInfo constructor => New(constructor, arguments),
            MethodInfo info when info.IsStatic => Call(info, arguments),
            MethodInfo info => Call(Self(signature, info.DeclaringType!), info, arguments),
            _ => throw new ArgumentException($"{method} can not be bound"),
        };
        var results = 0;
        var returnType = call.Type;
        if (returnType == typeof(void))
        {
            body.Add(call);
        }
        else
        {
            body.Add(Push(signature, returnType, call));
            results++;
        }
        foreach (var local in byReference)
        {
            body.Add(Push(signature, local.Type, local));
            results++;
        }
        body.Add(Constant(results));
        return signature.Compile(Block(typeof(int), locals, body));
    }

    /// <summary>The count of values <see cref="Method"/>'s invoker pushes: the result, then each out and ref parameter.</summary>
    public static int ResultCount(MethodBase method)
    {
        var returns = method is MethodInfo info && info.ReturnType == typeof(void) ? 0 : 1;
        return returns + method.GetParameters().Count(p => p.ParameterType.IsByRef && !p.IsIn);
    }

    /// <summary>The default constructor of a struct, which reflection does not list.</summary>
    public static LuaInvoker StructDefault(Type type)
    {
        var signature = new Signature();
        return signature.Compile(Block(Push(signature, type, New(type)), Constant(1)));
    }

    /// <summary>Reads a property or field of the object at slot 1 (or a static one) and pushes it.</summary>
    public static LuaInvoker Getter(MemberInfo member)
    {
        var signature = new Signature();
        var value = Member(signature, member);
        return signature.Compile(Block(Push(signature, value.Type, value), Constant(1)));
    }

    /// <summary>Writes a property or field from the value at slot 2.</summary>
    public static LuaInvoker Setter(MemberInfo member)
    {
        var signature = new Signature();
        var target = Member(signature, member);
        return signature.Compile(Block(Assign(target, Read(signature, target.Type, 2, member.Name)), Constant(0)));
    }

    public static LuaInvoker ArrayGet(Type arrayType)
    {
        var signature = new Signature();
        var element = ArrayAccess(Self(signature, arrayType), Read(signature, typeof(int), 2, "index"));
        return signature.Compile(Block(Push(signature, element.Type, element), Constant(1)));
    }

    public static LuaInvoker ArraySet(Type arrayType)
    {
        var signature = new Signature();
        var element = ArrayAccess(Self(signature, arrayType), Read(signature, typeof(int), 2, "index"));
        return signature.Compile(Block(Assign(element, Read(signature, element.Type, 3, "value")), Constant(0)));
    }

    /// <summary>Adds or removes the handler at <paramref name="handlerSlot"/>.</summary>
    public static LuaInvoker EventAccess(EventInfo info, bool add, int handlerSlot)
    {
        var signature = new Signature();
        var accessor = (add ? info.GetAddMethod() : info.GetRemoveMethod())!;
        var handler = Read(signature, info.EventHandlerType!, handlerSlot);
        var call = accessor.IsStatic ? Call(accessor, handler) : Call(Self(signature, info.DeclaringType!), accessor, handler);
        return signature.Compile(Block(call, Constant(0)));
    }

    private static Expression Member(Signature signature, MemberInfo member) => member switch
    {
        PropertyInfo property => Property(property.GetMethod?.IsStatic ?? property.SetMethod!.IsStatic ? null : Self(signature, property.DeclaringType!), property),
        FieldInfo { IsLiteral: true } field => Constant(field.GetRawConstantValue() is { } raw && field.FieldType.IsEnum ? Enum.ToObject(field.FieldType, raw) : field.GetRawConstantValue(), field.FieldType),
        FieldInfo field => Field(field.IsStatic ? null : Self(signature, field.DeclaringType!), field),
        _ => throw new ArgumentException($"{member} can not be bound"),
    };

    private static Expression Self(Signature signature, Type declaringType)
    {
        // A class is cast in the compiled code, where the type is a constant: no reflection on the call.
        if (!declaringType.IsValueType)
        {
            var mismatch = Convert(Call(selfMismatch, signature.L, Constant(declaringType)), declaringType);
            return Coalesce(TypeAs(Call(signature.Translator, selfObject, signature.L), declaringType), mismatch);
        }
        var self = Call(signature.Translator, getSelf, signature.L, Constant(declaringType));
        return Unbox(self, declaringType);
    }

    /// <summary>The argument at <paramref name="slot"/>, or the parameter's default when the script passed fewer arguments.</summary>
    private static Expression Optional(Signature signature, ParameterInfo parameter, Type type, int slot, int argBase)
    {
        var read = Read(signature, type, slot, parameter.Name ?? $"#{slot - argBase + 1}");
        if (!parameter.IsOptional)
            return read;
        return Condition(GreaterThan(signature.ArgumentCount, Constant(slot - argBase)), read, DefaultOf(parameter, type));
    }

    private static Expression DefaultOf(ParameterInfo parameter, Type type)
    {
        var value = parameter.HasDefaultValue ? parameter.DefaultValue : null;
        if (value is null or DBNull || value == Missing.Value)
            return Default(type);
        var plain = Nullable.GetUnderlyingType(type) ?? type;
        if (plain.IsEnum)
            value = Enum.ToObject(plain, value);
        else if (value.GetType() != plain)
            value = System.Convert.ChangeType(value, plain, System.Globalization.CultureInfo.InvariantCulture);
        return Convert(Constant(value, plain), type);
    }

    private static Expression Read(Signature signature, Type type, int slot) =>
        Call(typeof(ValueReader<>).MakeGenericType(type).GetMethod(nameof(ValueReader<int>.Read))!, signature.Translator, signature.L, Constant(slot));

    /// <summary>A read for a named parameter or member, whose integers must fit the type.</summary>
    private static Expression Read(Signature signature, Type type, int slot, string name) =>
        Call(typeof(ValueReader<>).MakeGenericType(type).GetMethod(nameof(ValueReader<int>.ReadNamed))!, signature.Translator, signature.L, Constant(slot), Constant(name));

    private static Expression Push(Signature signature, Type type, Expression value) =>
        Call(typeof(ValuePusher<>).MakeGenericType(type).GetMethod(nameof(ValuePusher<int>.Push))!, signature.Translator, signature.L, value);

    private sealed class Signature
    {
        public readonly ParameterExpression Translator = Parameter(typeof(ObjectTranslator), "translator");
        public readonly ParameterExpression L = Parameter(typeof(IntPtr), "L");
        public readonly ParameterExpression ArgumentCount = Parameter(typeof(int), "argumentCount");

        public LuaInvoker Compile(Expression body) => Lambda<LuaInvoker>(body, Translator, L, ArgumentCount).Compile();
    }
}
