using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

/// <summary>Creates records of a table's class through a cached constructor call.</summary>
internal static class ConfigRecordFactory
{
    private static readonly ConcurrentDictionary<Type, Func<IConfig>?> Factories = new();

    /// <summary>The factory of the class, or null when the class cannot be created as an <see cref="IConfig"/>.</summary>
    public static Func<IConfig>? Get(Type type) => Factories.GetOrAdd(type, Build);

    private static Func<IConfig>? Build(Type type)
    {
        if (!typeof(IConfig).IsAssignableFrom(type) || type.IsAbstract || type.IsInterface || type.ContainsGenericParameters)
            return null;
        if (type.IsValueType)
            return () => (IConfig)Activator.CreateInstance(type)!;
        ConstructorInfo? constructor = type.GetConstructor(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes);
        if (constructor == null) return null;
        return Expression.Lambda<Func<IConfig>>(Expression.New(constructor)).Compile();
    }
}
