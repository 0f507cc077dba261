/*
 * Checks the 32 layers, numbered 0 to 31, and the camera mask in which bit n stands for layer n;
 * no frame has to run, as the tests question the objects directly.
 */
using Brambleway.Engine.Rendering;
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.Tests.UI;

public class RenderLayerTests : HostTest
{
    [Fact]
    public void Layers_are_found_by_name_kept_by_clones_and_limited_to_32()
    {
        var obj = new SceneObject("ui") { Layer = RenderLayers.NameToLayer("UI") };

        // A layer without a name gives an empty string and an unknown name gives -1, not an
        // exception.
        Assert.Equal((RenderLayers.UI, "UI", "Default", "", -1), (obj.Layer, RenderLayers.LayerToName(1), RenderLayers.LayerToName(0), RenderLayers.LayerToName(7), RenderLayers.NameToLayer("Water")));
        Assert.Equal(RenderLayers.UI, obj.Clone().Layer);
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.Layer = 32);
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.Layer = -1);
    }

    [Fact]
    public void A_camera_draws_the_layers_of_its_mask()
    {
        Camera camera = new SceneObject("camera").AddComponent<Camera>();
        Assert.True(camera.DrawsLayer(RenderLayers.Default) && camera.DrawsLayer(31));

        camera.CullingMask = 1 << RenderLayers.UI;

        // UI is layer 1, so the mask is 2; layer 32 has no bit and answers false instead of
        // throwing.
        Assert.Equal((false, true, false), (camera.DrawsLayer(RenderLayers.Default), camera.DrawsLayer(RenderLayers.UI), camera.DrawsLayer(32)));
    }
}
