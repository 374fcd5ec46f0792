/*
 * Checks how a Lua call picks between a plain method and generic ones when type arguments are
 * passed as leading values. Shelf offers the competing overloads, and each returns text naming the
 * form and the types that were chosen, so a test can read the decision from the result.
 */
namespace Pinwheel.Lua.Tests;

/// <summary>A plain overload beside generic forms of one and two type parameters, two of them of the same length.</summary>
public class Shelf
{
    public string Put(string name) => "plain " + name;
    public string Put<T>(Toy toy) => $"{typeof(T).Name} toy {toy.Name}";
    /// <summary>
    /// With T = Toy this form fits a toy as well as the one above does; the 'rex' case expects the
    /// form that declares a Toy parameter to win.
    /// </summary>
    public string Put<T>(T item) => $"{typeof(T).Name} item {item}";
    public string Put<T, T2>(string label, T2 size) => $"{typeof(T).Name},{typeof(T2).Name} {label} {size}";
}

public class GenericFormTests
{
    static readonly LuaBindings Bindings = new LuaBindings().Add<Toy>().Add<Shelf>();

    /// <summary>
    /// In the last case the first two strings are taken as T and T2, and 'box' and 1.5 remain as
    /// the values.
    /// </summary>
    [Theory]
    [InlineData("shelf:Put('int')", "plain int")]                               // a keyword as a plain argument stays plain
    [InlineData("shelf:Put('int', 5)", "Int32 item 5")]                         // the form whose arguments fit
    [InlineData("shelf:Put('string', 'five')", "String item five")]
    [InlineData("shelf:Put(Toy, Toy.New('rex'))", "Toy toy rex")]               // a bound type's table
    [InlineData("shelf:Put('object', 'double', 'box', 1.5)", "Object,Double box 1.5")]
    public void A_call_goes_to_the_plain_overload_when_it_fits_else_to_the_form_its_leading_type_arguments_name(string call, string expected)
    {
        using var t = new LuaTestState(Bindings);
        t.Lua.SetGlobal("shelf", new Shelf());
        Assert.Equal(expected, t.Run("return " + call)[0]);
    }

    [Fact]
    public void A_type_argument_that_names_no_type_and_arguments_no_form_takes_are_refused_by_name()
    {
        using var t = new LuaTestState(Bindings);
        t.Lua.SetGlobal("shelf", new Shelf());
        Assert.Contains("a bound type (such as Transform) expected as T, got 'integer' (a built-in type by its keyword: bool, byte", t.ErrorOf("shelf:Put('integer', 'double', 'box', 1.5)"));
        // The value arguments are numbered from 1 after the type arguments, so 'big', fourth in
        // the call, is reported as argument 2.
        Assert.Contains("bad argument 2 'size' after 2 type argument(s): number expected, got string", t.ErrorOf("shelf:Put('int', 'double', 'box', 'big')"));
        // The longest form takes four, two types and two values, so five arguments fit nothing.
        Assert.Contains("nothing takes 5 argument(s); forms: (name: string) → string | (T: type, toy)", t.ErrorOf("shelf:Put(1, 2, 3, 4, 5)"));
    }
}
