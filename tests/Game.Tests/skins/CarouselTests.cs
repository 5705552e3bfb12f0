/*
 * Tests the carousel that lays out model clones under a parent and snaps the parent to the nearest
 * one. Build makes the templates and the component and runs one frame, in which the clones appear;
 * the tests then move the parent with Put, as a drag would, and step the host. The parent's x
 * decides which model is current, and this sets the name, the scales and the point the row eases
 * to. When no model is current, the row returns to the last x the carousel kept.
 */
using System.Numerics;
using RollRecall.Engine;
using RollRecall.Engine.Store;
using RollRecall.Engine.Ui;

namespace RollRecall.Game.Tests.Skins;

public class CarouselTests
{
    private sealed record Row(Host Host, ScrollManage Scroll, SceneObject Parent, TextLabel Name, List<SceneObject> Models)
    {
        public float X => Parent.Transform.Position.X;
        /// <summary>
        /// Changes x only and keeps y and z, as a sideways drag would.
        /// </summary>
        public void Put(float x) => Parent.Transform.Position = new Vector3(x, Parent.Transform.Position.Y, Parent.Transform.Position.Z);
        public float Scale(int i) => Models[i].Transform.LocalScale.X;
    }

    /// <summary>Models made at scale 30: 5 when off centre, 40 when current (at a small ease).</summary>
    private static Row Build(int amount, int distance, float smooth, Vector3? parentAt = null)
    {
        var host = new Host(new MemoryProgressStore(), seed: 1);
        var parent = host.CreateObject("Row");
        parent.Transform.Position = parentAt ?? new Vector3(0f, 1.5f, 0f);
        var label = host.CreateObject("Name").AddComponent<TextLabel>(t => t.Text = "scene");
        var templates = Enumerable.Range(0, amount).Select(i =>
        {
            var t = host.CreateTemplate("Model" + i);
            t.Transform.LocalScale = new Vector3(30f);
            return t;
        }).ToList();
        // All fields are filled in the callback, before the component starts, because the start
        // reads them to make the clones.
        var scroll = host.CreateObject("Carousel").AddComponent<ScrollManage>(s =>
        {
            s.amount = amount; s.distance = distance; s.smoothSpeed = smooth; s.parentScroll = parent; s.characterName = label;
            s.obj = templates; s.names = Enumerable.Range(0, amount).Select(i => "name" + i).ToList();
        });
        // The clones do not exist until this frame has run, so the lookup by name has to come
        // after it.
        host.RunFrames(1);
        var models = Enumerable.Range(0, amount).Select(i => host.Find($"Model{i}(Clone)")!).ToList();
        return new Row(host, scroll, parent, label, models);
    }

    [Fact]
    public void The_row_starts_at_x_0_and_z_70_a_spacing_apart_under_the_parent_whatever_the_parent_position()
    {
        var row = Build(3, 4, 0.1f, new Vector3(6f, 2f, 9f));
        Assert.All(row.Models, m => Assert.Same(row.Parent.Transform, m.Transform.Parent));
        // Model 0 is current where the parent started, so x stays; the first frame forces z to 0,
        // carrying the row with it.
        Assert.Equal(new Vector3(6f, 2f, 0f), row.Parent.Transform.Position);
        Assert.Equal(new[] { 0f, 4f, 8f }, row.Models.Select(m => m.Transform.Position.X));
        // The models were placed at world z 70. When the parent went from z 9 to 0 they moved with
        // it by 9, which gives 61.
        Assert.All(row.Models, m => Assert.Equal((2f, 61f), (m.Transform.Position.Y, m.Transform.Position.Z)));
        // Centres are counted from where the parent started: model 1 belongs to x = 6 - 4 = 2. The
        // row is dropped at 1.5, in that model's slot, and eases back to 2.
        row.Put(6f - 4.5f);
        row.Host.RunFrames(300);
        Assert.Equal(2f, row.X, 2); // model 1 centred: at world x 0
        Assert.Equal(0f, row.Models[1].Transform.Position.X, 2);
    }

    /// <summary>
    /// Model i is centred at x = -i x spacing. Its slot runs from half a spacing, rounded down, on
    /// the right to the rest on the left: 2 to -2 for model 0 at spacing 4, and 2 to -3 at spacing
    /// 5.
    /// </summary>
    [Theory]
    // spacing, where the parent is dragged to, the model that becomes current, its snap target
    [InlineData(4, -3f, 1, -4f)]
    [InlineData(4, -1.9f, 0, 0f)]
    [InlineData(4, -6.1f, 2, -8f)]
    [InlineData(5, 1.9f, 0, 0f)]   // an odd spacing: model 0's slot reaches 2 to the right...
    [InlineData(5, -2.9f, 0, 0f)]  // ...and 3 to the left
    [InlineData(5, -3.1f, 1, -5f)]
    public void A_dragged_row_eases_to_the_model_whose_slot_holds_it_and_shows_its_name(int d, float dragged, int current, float target)
    {
        var row = Build(3, d, 0.1f);
        row.Put(dragged);
        row.Host.RunFrames(1);
        // The ease is t x t x (3 - 2t), which is 0.028 for t = 0.1. A row dragged to -3 with
        // target -4 thus stands at -3.028 after one frame.
        float h = 0.1f * 0.1f * (3f - 0.2f);
        Assert.Equal(dragged + (target - dragged) * h, row.X, 4);
        Assert.Equal("name" + current, row.Name.Text);
        // Each scale is mixed afresh from 5 and 40 and does not build on the last frame: 40 - 0.98
        // = 39.02 for the current model and 5.98 for the others.
        for (int i = 0; i < 3; i++) Assert.Equal(i == current ? 40f - 35f * h : 5f + 35f * h, row.Scale(i), 3);
        row.Host.RunFrames(300);
        Assert.Equal(target, row.X, 2);
    }

    /// <summary>
    /// Slots do not include their edges. At spacing 4, x = 2 is the right edge of model 0, and -10
    /// is the left edge of model 2, whose centre is -8.
    /// </summary>
    [Theory]
    [InlineData(2f)]    // exactly on a boundary
    [InlineData(-10f)]  // past the last slot
    [InlineData(3f)]    // before the first
    public void On_a_boundary_or_past_the_ends_no_model_is_current_and_the_row_goes_back(float x)
    {
        var row = Build(3, 4, 0.1f);
        // First makes model 1 current, so that there is a kept x and a name to fall back on. The
        // stray position is then dropped: x returns to that value, "name1" stays, and all three
        // scales take the off-centre size.
        row.Put(-3f);
        row.Host.RunFrames(1);
        float eased = row.X;
        row.Put(x);
        row.Host.RunFrames(1);
        Assert.Equal(eased, row.X);
        Assert.Equal("name1", row.Name.Text);
        float h = 0.028f;
        for (int i = 0; i < 3; i++) Assert.Equal(5f + 35f * h, row.Scale(i), 3);
    }

    [Fact]
    public void With_no_ease_the_row_stays_where_it_is_dragged_and_the_scales_are_exact()
    {
        // With an ease of 0 the row covers none of the way to -4, and the scale mix keeps nothing
        // of the other size, so exact equality can be checked.
        var row = Build(3, 4, 0f);
        row.Put(-3.5f);
        row.Host.RunFrames(5);
        Assert.Equal(-3.5f, row.X);
        Assert.Equal(new[] { 5f, 40f, 5f }, new[] { row.Scale(0), row.Scale(1), row.Scale(2) });
    }

    [Fact]
    public void An_empty_carousel_puts_its_parent_at_x_0_and_z_0_every_frame()
    {
        // With no models there is no slot to hold the row, so x and z are forced to 0 while y
        // keeps the 1 it was given.
        var row = Build(0, 4, 0.1f, new Vector3(5f, 1f, 3f));
        Assert.Equal(new Vector3(0f, 1f, 0f), row.Parent.Transform.Position);
        row.Put(7f);
        row.Host.RunFrames(1);
        Assert.Equal(new Vector3(0f, 1f, 0f), row.Parent.Transform.Position);
    }

    [Fact]
    public void A_model_gone_ends_the_pass_but_the_row_is_still_put_back()
    {
        var row = Build(3, 4, 0.1f);
        row.Put(-3f);
        // Model 0 is the first one the pass meets, so the pass stops before it reaches model 1,
        // whose slot holds -3.5. The row therefore returns to its earlier x and does not ease
        // towards -4.
        row.Host.Destroy(row.Models[0]);
        row.Host.RunFrames(2);
        float eased = row.X;
        row.Put(-3.5f);
        row.Host.RunFrames(1);
        Assert.Equal(eased, row.X);
    }
}
