/*
 * Runs the icon exporter in a world without a renderer, so the tests look at file paths, at which
 * model is shown and at what gets reported. Exporter builds the component with the given models
 * and a temporary output folder; the Host then runs frames until the exporter sets IsDone and
 * raises Finished with a count. The last test takes the exporter and camera that
 * IconStudioScene.Build sets up instead, and measures the framing by projecting mesh vertices into
 * the picture.
 */
using System.Numerics;
using Velkars.Debug.Tools;
using Velkars.Engine.Core;
using Velkars.Engine.Rendering;
using Velkars.Menu;
using Velkars.Shared.SharedLogic.Design;
using Velkars.Tests.App;

namespace Velkars.Tests.Debug.Tools;

/// <summary>
/// The icon exporter without a renderer (the pictures themselves are checked by the window tests): file names, an
/// empty list, a failed picture reported as such, and the studio's choice and framing of the models.
/// </summary>
public class IconExportTests : ClientWorld
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the files of one test cannot show
    /// up in another.
    /// </summary>
    private readonly TempFolder _folder = new();

    public override void Dispose()
    {
        base.Dispose();
        _folder.Dispose();
        // The container is static and would outlive this test's world, so it is cleared by hand.
        DefinitionsContainer.instance = null;
    }

    private SaveItemIconToPNG Exporter(params GameObject?[] models)
    {
        var exporter = new GameObject("Exporter").AddComponent<SaveItemIconToPNG>();
        // No frame runs between adding the component and these two assignments, so the exporter
        // finds its list and folder set when its frames start.
        exporter._models = models;
        exporter.OutputFolder = _folder.Path;
        return exporter;
    }

    [Fact]
    public void The_defaults_and_the_file_of_a_model_are_as_the_tool_sets_them()
    {
        var exporter = Exporter();
        Assert.Equal((512, 400), (exporter._width, exporter._height));
        Assert.Equal(_folder.Path + "/item_f16.png", exporter.OurTempSquareImageLocation("item_f16"));
        // The slash becomes an underscore and the dots stay: without a separator, ".." is just
        // part of a file name.
        Assert.Equal(_folder.Path + "/.._secret.png", exporter.OurTempSquareImageLocation("../secret"));   // never outside the folder
        exporter.OutputFolder = null;
        Assert.Equal(Velkars.Engine.Platform.Application.PersistentDataPath + "/x.png", exporter.OurTempSquareImageLocation("x"));
    }

    [Fact]
    public void An_empty_model_list_writes_no_file()
    {
        // Nullable, so that an event that never came (null) differs from one that reported 0.
        int? finished = null;
        var exporter = Exporter();
        // Subscribed after the component was added, so this also needs Finished to be raised in a
        // later frame, even for an empty list.
        exporter.Finished += n => finished = n;
        Host.RunFor(0.5f);
        Assert.Equal(0, finished);
        Assert.True(exporter.IsDone);
        Assert.Empty(Directory.EnumerateFileSystemEntries(_folder.Path));
    }

    [Fact]
    public void Each_model_is_shown_alone_and_a_picture_that_cannot_be_drawn_is_reported_not_written()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        int? finished = null;
        // The null entry is passed over without an error: three entries, but two errors expected
        // below.
        var exporter = Exporter(a, null, b);
        exporter.Finished += n => finished = n;
        Host.RunUntil(() => exporter.IsDone, 20);

        Assert.Equal(0, finished);                                 // headless: nothing can be drawn
        Assert.Equal(2, Errors.Count(e => e.Contains("could not be drawn", StringComparison.Ordinal)));
        // The first model was switched off again, so it cannot stand in the picture of the second.
        Assert.False(a.ActiveSelf);
        Assert.True(b.ActiveSelf);                                 // the last model stays shown
        Assert.Empty(Directory.EnumerateFileSystemEntries(_folder.Path));
    }

    [Fact]
    public void The_studio_photographs_every_aircraft_and_weapon_with_a_model_centred_and_filling_the_picture()
    {
        // No frame is run after Build, so the checks see the scene as it was built, with its
        // models still inactive.
        var exporter = IconStudioScene.Build();
        var names = exporter._models.Select(m => m!.Name).ToList();
        var catalogue = KR_LodoutData.instance.Items.Select(t => t.GetComponent<KR_Item>()!).ToList();

        // Every built-in aircraft; nothing that is not in the catalogue, and one picture per item id.
        Assert.All(Velkars.Content.Models.AircraftModels.Shapes, s => Assert.Contains(s.Id, names));
        Assert.All(names, n => Assert.Contains(catalogue, i => i.itemId == n));
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Contains("cannon_m61", names);
        Assert.Contains("missile_aim9", names);
        Assert.DoesNotContain(names, n => n.StartsWith("camo_", StringComparison.Ordinal));   // a camouflage has no model
        Assert.All(exporter._models, m => Assert.False(m!.ActiveSelf));
        // Inactive objects are included because the models are switched off; without that the
        // search would find nothing to check.
        Assert.DoesNotContain(exporter._models!.SelectMany(m => m!.GetComponentsInChildren<Behaviour>(includeInactive: true)), b => b is not Renderer);   // nothing moves a still copy

        var camera = Camera.Main!;
        // Where a point lands across the width depends on the aspect, so the camera gets the
        // picture's own before anything is projected. The cast keeps the division from being cut
        // to a whole number.
        camera.Aspect = (float)IconStudioScene.Width / IconStudioScene.Height;
        foreach (var model in exporter._models)
        {
            // Takes each vertex from its mesh through its own transform into the world and on into
            // the viewport, where 0 to 1 spans the picture and Z is the depth in front of the
            // camera.
            var points = model!.GetComponentsInChildren<MeshFilter>(includeInactive: true)
                .SelectMany(f => f.SharedMesh!.Vertices.Select(v => camera.WorldToViewportPoint(Vector3.Transform(v, f.Transform.LocalToWorldMatrix))))
                .ToList();
            float minX = points.Min(p => p.X), maxX = points.Max(p => p.X), minY = points.Min(p => p.Y), maxY = points.Max(p => p.Y);
            Assert.All(points, p => Assert.True(p.Z > 0, model.Name + " in front of the camera"));
            Assert.InRange((minX + maxX) / 2, 0.48f, 0.52f);
            Assert.InRange((minY + maxY) / 2, 0.48f, 0.52f);
            // Just the larger extent has to reach Fill: a long, flat model fills the width and
            // leaves room above and below it.
            Assert.InRange(Math.Max(maxX - minX, maxY - minY), IconStudioScene.Fill - 0.02f, IconStudioScene.Fill + 0.01f);
        }
    }
}
