/*
 * Checks that a content library finds component types through the catalogue it was made with, and
 * that a catalogue built from an assembly offers engine object classes and nothing else.
 */
namespace Lamplit.Engine.Tests.Content;

public class TypeCatalogueTests
{
    [Fact]
    public void ALibraryKnowsOnlyTheClassesOfItsCatalogue()
    {
        using var c = new TempContent();
        c.Write("scenes/s.yaml", """
            objects:
              - name: a
                components:
                  - type: CtProbe
            """);
        var engineOnly = new ContentLibrary(c.Root, ContentTypeCatalogue.EngineOnly);
        var e = Assert.Throws<ContentException>(() => engineOnly.LoadScene("s"));
        Assert.Equal(("scenes/s.yaml", 4, 15), (e.File, e.Line, e.Column));
        Assert.Contains("unknown type 'CtProbe'", e.Reason);

        // The same file in a library whose catalogue holds this assembly: nothing was registered anywhere.
        Assert.NotNull(c.Library().LoadScene("s").Roots[0].GetComponent<CtProbe>());
        // Asked again after the other library has found the type, to show that its success did not
        // leak into this one.
        Assert.Throws<ContentException>(() => engineOnly.LoadScene("s"));
    }

    [Fact]
    public void ACatalogueHoldsEveryConcreteEngineObjectClassOfItsAssemblies()
    {
        var catalogue = ContentTypeCatalogue.Of(typeof(TypeCatalogueTests).Assembly);
        Assert.Same(typeof(CtProbe), catalogue.Find("CtProbe", out _));
        // Only the test assembly was passed in, yet the engine's own classes must be found as
        // well.
        Assert.Same(typeof(MeshRenderer), catalogue.Find("MeshRenderer", out _));
        // This test class is in the assembly but is no EngineObject, so Find returns null and
        // gives the reason through its out argument.
        Assert.Null(catalogue.Find("TypeCatalogueTests", out var notObject));
        Assert.Contains("unknown type", notObject);
        Assert.DoesNotContain(catalogue.Types, t => t.IsGenericType || !typeof(EngineObject).IsAssignableFrom(t));
    }
}
