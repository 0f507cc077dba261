/*
 * Gives the template tests a component to fill from JSON and inspect afterwards. Values that a
 * template omits or gets wrong show up as the initial values set here.
 */
using System.Numerics;
using Brambleway.Engine.Assets;
using Brambleway.Engine.Scene;

namespace Brambleway.Engine.Tests.Bundles;

public enum Mood
{
    /// <summary>
    /// Calm is the enum's zero value, so a Mood that could not be read stays Calm.
    /// </summary>
    Calm,
    Angry,
}

/// <summary>A component with a field of every kind a template can set.</summary>
public sealed class PanelView : Behaviour
{
    public string Title = "";
    public int Count;
    public long Big;
    public float Ratio;
    public bool Shown;
    public Mood Mood;
    public Color Tint;
    public Vector3 Offset;
    public List<string> Tags = new();
    public int[] Numbers = [];
    public SceneObject? Button;
    public PanelView? Peer;
    public List<Component> Parts = new();
    public Sprite? Icon;
    public Texture2D? Picture;
    public Font? Font;
    public SceneObject? Prefab;
    /// <summary>
    /// Templates set this private field by name; Secret lets a test read it.
    /// </summary>
    private string m_Secret = "";
    public int Awakes;

    public string Secret => m_Secret;

    protected override void Awake() => Awakes++;
}
