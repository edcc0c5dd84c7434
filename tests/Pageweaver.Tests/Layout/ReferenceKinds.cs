namespace Pageweaver.Tests.Layout;

// The ways one type names another, one small type each, for the type-reference reader's table test. They sit in one
// file because they make sense only together: each names Target (or its exception or attribute) in one way alone.

public class Target
{
    public static int Count;

    public static void Touch() => Count++;
}

public sealed class TargetException : Exception;

[AttributeUsage(AttributeTargets.All)]
public sealed class TargetAttribute : Attribute;

public sealed class ByBaseType : Target;

public sealed class ByFieldType
{
    public Target? Field;
}

public sealed class ByGenericArgument
{
    public List<Target[]> Items = [];
}

public sealed class ByParameter
{
    public static int Measure(Target target) => target.GetHashCode();
}

public sealed class ByAttribute
{
    [Target]
    public int Marked;
}

public sealed class ByStaticCall
{
    public static void Run() => Target.Touch();
}

public sealed class ByStaticField
{
    public static int Read() => Target.Count;
}

public sealed class ByLambda
{
    public static Func<object> Make() => () => new Target();
}

public sealed class ByIterator
{
    public static IEnumerable<object> Each()
    {
        yield return new Target();
    }
}

public sealed class ByAsync
{
    public static async Task<object> Later()
    {
        await Task.Yield();
        return new Target();
    }
}

public sealed class ByCatch
{
    public static bool Guard(Action act)
    {
        try
        {
            act();
            return true;
        }
        catch (TargetException)
        {
            return false;
        }
    }
}

public sealed class ByTypeof
{
    public static Type Kind() => typeof(Target);
}

public sealed class ByConstraint<T>
    where T : Target
{
    public T? Held;
}

public sealed class ByNothing
{
    public static int Answer() => 42;
}
