/*
 * Checks how ComponentTypes.Find turns a type name found in content into a component type. A full
 * name, or a short name that fits one component type, gives that type and no problem; otherwise
 * the type is null and the problem text says why.
 */
namespace Pinwheel.Content.Tests.Templates
{
    public sealed class ComponentTypeNameTests
    {
        /// <summary>
        /// Mood is a real type here but an enum, so it is reported as unknown exactly like
        /// NoSuchWidget, which nothing declares.
        /// </summary>
        [Theory]
        [InlineData("Pinwheel.UI.Image", "Pinwheel.UI.Image", null)]
        [InlineData("Image", "Pinwheel.UI.Image", null)]
        [InlineData("Probe", "Pinwheel.Content.Tests.Templates.Probe", null)]
        [InlineData("Pinwheel.Content.Tests.Templates.Twins.Sibling", "Pinwheel.Content.Tests.Templates.Twins.Sibling", null)]
        [InlineData("Sibling", null, "component type \"Sibling\" is ambiguous (")]
        [InlineData("Behaviour", null, "unknown component type \"Behaviour\"")]
        [InlineData("Mood", null, "unknown component type \"Mood\"")]
        [InlineData("NoSuchWidget", null, "unknown component type \"NoSuchWidget\"")]
        public void A_name_finds_its_one_component_type_or_says_why_not(string name, string? expected, string? problemStart)
        {
            // Asked twice: the second answer comes from what the first one looked through.
            for (int i = 0; i < 2; i++)
            {
                var type = ComponentTypes.Find(name, out var problem);
                Assert.Equal(expected, type?.FullName);
                if (problemStart is null) Assert.Null(problem);
                else Assert.StartsWith(problemStart, problem);
            }
        }
    }

    /// <summary>
    /// Shares its short name with Twins.Sibling, which makes "Sibling" ambiguous, while the full
    /// name of the other still finds one type.
    /// </summary>
    public sealed class Sibling : Component;
}

namespace Pinwheel.Content.Tests.Templates.Twins
{
    public sealed class Sibling : Component;
}
