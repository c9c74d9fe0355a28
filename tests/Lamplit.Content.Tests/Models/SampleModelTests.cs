/*
 * Imports glTF models from a shared folder outside the repository and checks the joints, mesh
 * nodes, clips, key times and textures that come out. Tests are marked with SampleTheory, whose
 * constructor turns them into skips when the models are absent, so a machine without them still
 * gets a passing run. Each case calls GltfImporter.Load afresh and shares no state with the
 * others.
 */
namespace Lamplit.Engine.Tests.Content.Models;

/// <summary>Public sample models made by other tools (in the shared test data beside the repository).</summary>
public class SampleModelTests
{
    private static string Folder() => SampleModels.Folder();

    /// <summary>A theory that is skipped, saying where it looked, when the sample models are not there.</summary>
    public sealed class SampleTheoryAttribute : TheoryAttribute
    {
        /// <summary>
        /// Skip stays null when SampleModels.Missing gives no reason, and only then do the cases
        /// run.
        /// </summary>
        public SampleTheoryAttribute()
        {
            if (SampleModels.Missing is { } why) Skip = why;
        }
    }

    [SampleTheory]
    [InlineData("BoxAnimated.gltf", 0, 2)]
    [InlineData("CesiumMan.gltf", 19, 1)]
    [InlineData("RiggedFigure.gltf", 19, 1)]
    [InlineData("RiggedSimple.gltf", 2, 1)]
    public void EachSample_Imports_WithItsJointsAndMeshes(string file, int joints, int meshNodes)
    {
        var warnings = new List<string>();
        var m = GltfImporter.Load(file, Path.Combine(Folder(), file), warnings.Add);
        Assert.Equal(joints, m.Skins.Sum(s => s.Joints.Length));
        // Nodes without parts, such as plain joints, are left out of the count.
        Assert.Equal(meshNodes, m.Nodes.Count(n => n.Parts.Count > 0));
        Assert.NotEmpty(m.Clips);
        // Three indices make one triangle, so a remainder would mean a face cut short.
        Assert.All(m.Nodes.SelectMany(n => n.Parts), p => Assert.Equal(0, p.Mesh.triangles.Length % 3));
        Assert.Empty(warnings);
    }

    [SampleTheory]
    [InlineData("BoxAnimated.gltf")]
    public void AnimatedBox_KeepsItsKeyTimes(string file)
    {
        var m = GltfImporter.Load(file, Path.Combine(Folder(), file), _ => { });
        var clip = Assert.Single(m.Clips);
        var rotation = clip.curves.Single(c => c.property == CurveProperty.Rotation);
        var translation = clip.curves.Single(c => c.property == CurveProperty.Position);
        // Each curve keeps its own times: rotation starts at 1.25 and is not padded with a key at
        // 0.
        Assert.Equal([1.25f, 2.5f], rotation.KeyTimes);
        Assert.Equal([0f, 1.25f, 2.5f, 3.708329916000366f], translation.KeyTimes);
        // The length follows the latest key of both curves, 3.708 from the translation, not 2.5
        // from the rotation.
        Assert.Equal(3.708329916000366f, clip.Length, 5);
    }

    [SampleTheory]
    [InlineData("CesiumMan.gltf")]
    public void TexturedSample_CarriesItsJpegImage(string file)
    {
        var m = GltfImporter.Load(file, Path.Combine(Folder(), file), _ => { });
        var tex = Assert.Single(m.Textures);
        Assert.Equal(".jpg", tex.EncodedType);
        // The material must hold the very object in the texture list, not an equal second copy.
        Assert.Same(tex, m.Materials[0].mainTexture);
    }
}
