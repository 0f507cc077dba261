/*
 * Builds a panel as a JSON tree: every node holds a name, an id, a component list that begins with
 * its RectTransform, and a child list. The constructor makes the root, further calls hang nodes
 * under a parent or add widgets to a node, and Bundle serialises the tree as it stands at that
 * moment, so it comes after them. Nodes and components draw their ids from one counter, so a field
 * can refer to a component by id alone.
 */
using System.Text;
using System.Text.Json.Nodes;
using Brambleway.Engine.Bundles;

namespace Brambleway.Engine.Raylib.Tests.UI;

/// <summary>
/// Writes the template of a panel as bundle content would hold it: UI objects placed by their top-left
/// corner in the game's 1080×1920 layout, their widgets' fields set by name.
/// </summary>
internal sealed class PanelTemplate
{
    private const string UI = "Brambleway.Engine.UI.";

    private readonly JsonObject m_Root;
    /// <summary>
    /// A rect is built before the node that holds it, so the root's rect takes id 1, the root
    /// itself 2, its Canvas 3 and its Image 4.
    /// </summary>
    private int m_NextId = 1;

    public PanelTemplate(string name, string backdrop)
    {
        m_Root = Node(name, Stretched());
        Components(m_Root).Add(Component("Canvas"));
        Components(m_Root).Add(Component("Image", new JsonObject { ["m_Color"] = backdrop }));
    }

    public JsonObject Root => m_Root;

    /// <summary>A child of <paramref name="parent"/>; its rect transform has the id returned in <paramref name="rectId"/>.</summary>
    public JsonObject Box(JsonObject parent, string name, float left, float top, float width, float height, out int rectId)
    {
        // Anchors and pivot all lie at the top-left corner, (0, 1), with y pointing up; top is
        // therefore negated, and a top of 1000 becomes an anchored y of -1000.
        JsonObject rect = Component("RectTransform", new JsonObject
        {
            ["m_AnchorMin"] = new JsonArray(0, 1),
            ["m_AnchorMax"] = new JsonArray(0, 1),
            ["m_Pivot"] = new JsonArray(0, 1),
            ["m_AnchoredPosition"] = new JsonArray(left, -top),
            ["m_SizeDelta"] = new JsonArray(width, height),
        });
        rectId = (int)rect["id"]!;
        return Add(parent, Node(name, rect));
    }

    public JsonObject Box(JsonObject parent, string name, float left, float top, float width, float height) =>
        Box(parent, name, left, top, width, height, out _);

    public JsonObject StretchedChild(JsonObject parent, string name, out int rectId)
    {
        JsonObject rect = Stretched();
        rectId = (int)rect["id"]!;
        return Add(parent, Node(name, rect));
    }

    /// <summary>Adds a widget to the node; returns the component's id.</summary>
    public int Widget(JsonObject node, string type, JsonObject? fields = null)
    {
        JsonObject component = Component(type, fields);
        Components(node).Add(component);
        return (int)component["id"]!;
    }

    public byte[] Bundle(string bundleName, string assetName) =>
        new AssetBundleBuilder(bundleName).Add(assetName, AssetKind.Template, Encoding.UTF8.GetBytes(m_Root.ToJsonString())).Build();

    /// <summary>
    /// Anchors at opposite corners with a zero size delta keep the rect equal to its parent's,
    /// whatever size that is.
    /// </summary>
    private JsonObject Stretched() => Component("RectTransform", new JsonObject
    {
        ["m_AnchorMin"] = new JsonArray(0, 0),
        ["m_AnchorMax"] = new JsonArray(1, 1),
        ["m_SizeDelta"] = new JsonArray(0, 0),
    });

    private JsonObject Node(string name, JsonObject rect) => new()
    {
        ["name"] = name,
        ["id"] = m_NextId++,
        ["components"] = new JsonArray(rect),
        ["children"] = new JsonArray(),
    };

    /// <summary>
    /// The fields object becomes part of the tree, and a JSON node can have only one parent, so
    /// each call needs a fresh one.
    /// </summary>
    private JsonObject Component(string type, JsonObject? fields = null)
    {
        var component = new JsonObject { ["type"] = UI + type, ["id"] = m_NextId++ };
        if (fields is not null)
            component["fields"] = fields;
        return component;
    }

    private static JsonObject Add(JsonObject parent, JsonObject child)
    {
        ((JsonArray)parent["children"]!).Add(child);
        return child;
    }

    private static JsonArray Components(JsonObject node) => (JsonArray)node["components"]!;
}
