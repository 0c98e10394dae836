/*
 * Tests the shop's glaze preview, in which a painter drops blobs and a surface raises its vertices
 * under them. Rig joins the two, and the tests then add blobs by hand and read the blobs' depth
 * and the vertex heights.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;
using Pavo;

namespace Game.Tests.Rewards;

public class GlazePreviewTests : FrameworkTest
{
    /// <summary>
    /// The surface is initialised before the painter that refers to it, and Begin then ties the
    /// painter back to the surface.
    /// </summary>
    private static (FillManualShopPreview, RenderCameaShopPreview) Rig()
    {
        var surface = new GameObject("Surface").AddComponent<FillManualShopPreview>();
        surface.Init();
        var painter = new GameObject("Painter").AddComponent<RenderCameaShopPreview>();
        painter.Init(surface, GlazeToolPreview.color);
        surface.Begin(painter);
        return (surface, painter);
    }

    [Fact]
    public void The_painter_ring_reuses_its_first_blob_for_the_sixteenth_and_keeps_the_newest_in_front()
    {
        var (surface, painter) = Rig();
        // Fifteen blobs fill the ring, so the sixteenth (i = 15, x = 0.75) takes over element 0.
        for (int i = 0; i < 16; i++) painter.CreateDrawElement(new Vector2(i * 0.05f, 0));
        var first = painter.elements[0];
        Assert.Equal(16, painter.DrawCount);
        Assert.Equal(0.75f / surface.FillSize, first.Position.X, 4);
        Assert.Equal(1f, first.Transform.LocalPosition.Z, 4);              // the newest, nearest the camera
        Assert.Equal(1.2f, painter.elements[14].Transform.LocalPosition.Z, 4);
        Assert.False(first._stop);
        Assert.True(painter.elements[14]._stop);                           // the one before stops growing
        Assert.Equal(15, painter.ElementActiveNumber);
    }

    [Fact]
    public void Glaze_rises_under_live_blobs_only_inside_the_round_top_and_clears_back()
    {
        var (surface, painter) = Rig();
        Assert.All(surface._vertices, v => Assert.Equal(FillManualShopPreview.BaseHeight, v.Y, 4));
        painter.CreateDrawElement(Vector2.Zero);
        Step(30);
        // Middle row and middle column of a square grid stored row by row: with 5 a side, 2 * 6 =
        // 12 of 0 to 24.
        int centre = surface._vetexSize / 2 * (surface._vetexSize + 1);
        Assert.True(surface._vertices[centre].Y > 0f, "no glaze rose under the blob");
        Assert.Equal(FillManualShopPreview.BaseHeight, surface._vertices[0].Y, 4);   // a corner outside the top
        surface.Clear();
        Assert.All(surface._vertices, v => Assert.True(v.Y <= 0f));
        Assert.All(painter.elements, e => Assert.True(e._stop));
    }
}
