/*
 * Gathers the concrete Component classes of the loaded assemblies by reflection and checks that
 * ComponentTypes resolves each full name to that very class.
 */
using System.Reflection;

namespace Knotless.Game.Tests;

public class ComponentClassTests
{
    [Fact]
    public void Every_component_class_of_the_loaded_assemblies_is_found_by_its_full_name()
    {
        // Scene files name classes of the framework, the tools, the game and these tests.
        _ = typeof(GameManager).Assembly;
        // Naming a type loads its assembly, and GetAssemblies lists only those already loaded.
        _ = typeof(ManagerGroup).Assembly;
        var classes = AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic).SelectMany(Types)
            .Where(t => !t.IsAbstract && !t.IsGenericTypeDefinition && typeof(Component).IsAssignableFrom(t)).ToList();
        // Assert.All passes on an empty list, so these two checks prove that the scan found
        // something.
        Assert.Contains(typeof(GameManager), classes);
        Assert.Contains(typeof(ComponentClassTests.Marker), classes);

        ComponentTypes.Refresh();
        ComponentTypes.Prepare();
        Assert.All(classes, t => Assert.Same(t, ComponentTypes.Resolve(t.FullName!)));
    }

    private static IEnumerable<Type> Types(Assembly a)
    {
        try
        {
            return a.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            // Types that failed to load are null in this array, and OfType drops them.
            return ex.Types.OfType<Type>();
        }
    }

    /// <summary>
    /// A nested class, whose full name joins outer and inner name with a plus sign.
    /// </summary>
    private sealed class Marker : Component;
}
