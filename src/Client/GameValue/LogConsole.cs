using System.Collections.Concurrent;
using System.Numerics;
using Brambleway.Engine.Assets;
using Brambleway.Engine.Input;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Scene;
using Brambleway.Engine.UI;

/// <summary>
/// The in-game log console: the recent lines of the engine log with their level, newest at the
/// bottom, over the lower half of the screen and above every other canvas. Page Up and Page Down
/// scroll by a page, End goes back to the newest line. It listens while it is shown, so the GM state
/// switch decides whether it collects anything at all. It is a sink of the log, so it sees the messages
/// of every thread; they are added to its lines on the main thread, before it draws.
/// </summary>
public sealed class LogConsole : Behaviour
{
    public const int ROWS = 20;
    public const int CAPACITY = 500;
    public const int SORTING_ORDER = 30000;

    private static readonly Color s_Background = new(0f, 0f, 0f, 0.7f);
    private static readonly Color s_InfoColor = new(0.85f, 0.87f, 0.85f);
    private static readonly Color s_WarningColor = new(1f, 0.85f, 0.3f);
    private static readonly Color s_ErrorColor = new(1f, 0.4f, 0.35f);

    private readonly LogConsoleBuffer m_Buffer = new(CAPACITY);
    private readonly Inbox m_Inbox = new();
    private readonly List<LogConsoleLine> m_Visible = new(ROWS);
    private readonly Text[] m_Rows = new Text[ROWS];
    private bool m_Dirty = true;

    /// <summary>The lines kept, for the game's own tools.</summary>
    public LogConsoleBuffer Buffer => m_Buffer;

    /// <summary>The text rows from top to bottom, as last drawn.</summary>
    public IReadOnlyList<Text> Rows => m_Rows;

    protected override void Awake()
    {
        Canvas canvas = SceneObject.GetComponent<Canvas>() ?? SceneObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.OverrideSorting = true;
        canvas.SortingOrder = SORTING_ORDER;

        var panel = new SceneObject("Panel");
        panel.SetParent(SceneObject, keepWorldPlacement: false);
        Stretch(panel.AddComponent<RectTransform>(), new Vector2(0f, 0f), new Vector2(1f, 0.5f));
        Image background = panel.AddComponent<Image>();
        background.Color = s_Background;
        background.RaycastTarget = false;

        for (int row = 0; row < ROWS; row++)
        {
            var line = new SceneObject("Line" + row);
            line.SetParent(panel, keepWorldPlacement: false);
            // Row 0 is the top one; anchors count upwards.
            float top = 1f - (float)row / ROWS;
            Stretch(line.AddComponent<RectTransform>(), new Vector2(0.01f, top - 1f / ROWS), new Vector2(0.99f, top));
            Text text = line.AddComponent<Text>();
            text.FontSize = 14;
            text.Wrapping = false;
            text.Alignment = TextAnchor.MiddleLeft;
            text.RaycastTarget = false;
            m_Rows[row] = text;
        }
    }

    protected override void OnEnable()
    {
        Log.AddSink(m_Inbox);
        m_Dirty = true;
    }

    protected override void OnDisable()
    {
        Log.RemoveSink(m_Inbox);
        m_Inbox.Clear();
    }

    protected override void Update()
    {
        if (Keyboard.GetKeyDown(Key.PageUp))
            ScrollBy(ROWS - 1);
        if (Keyboard.GetKeyDown(Key.PageDown))
            ScrollBy(-(ROWS - 1));
        if (Keyboard.GetKeyDown(Key.End))
        {
            m_Buffer.ScrollToNewest();
            m_Dirty = true;
        }
    }

    protected override void LateUpdate()
    {
        while (m_Inbox.TryTake(out LogType type, out string message))
        {
            m_Buffer.Add(type, message);
            m_Dirty = true;
        }
        if (!m_Dirty)
            return;
        m_Dirty = false;
        m_Buffer.GetVisible(ROWS, m_Visible);
        // The newest line sits in the bottom row; rows above the oldest stay empty.
        int empty = ROWS - m_Visible.Count;
        for (int row = 0; row < ROWS; row++)
        {
            Text text = m_Rows[row];
            if (row < empty)
            {
                text.Value = string.Empty;
                continue;
            }
            LogConsoleLine line = m_Visible[row - empty];
            text.Value = $"[{Label(line.Type)}] {line.Text}";
            text.Color = ColorOf(line.Type);
        }
    }

    public void ScrollBy(int lines)
    {
        m_Buffer.Scroll(lines, ROWS);
        m_Dirty = true;
    }

    private static void Stretch(RectTransform rect, Vector2 anchorMin, Vector2 anchorMax)
    {
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
    }

    private static string Label(LogType type) => type switch
    {
        LogType.Log => "Info",
        _ => type.ToString(),
    };

    private static Color ColorOf(LogType type) => type switch
    {
        LogType.Log => s_InfoColor,
        LogType.Warning => s_WarningColor,
        _ => s_ErrorColor,
    };

    /// <summary>Takes every message, on the thread that wrote it, until the console reads it on the main thread.</summary>
    private sealed class Inbox : ILogSink
    {
        private readonly ConcurrentQueue<(LogType Type, string Message)> m_Queue = new();

        public void Write(in LogEntry entry) => m_Queue.Enqueue((entry.Type, entry.Message));

        public bool TryTake(out LogType type, out string message)
        {
            bool taken = m_Queue.TryDequeue(out (LogType Type, string Message) line);
            (type, message) = line;
            return taken;
        }

        public void Clear() => m_Queue.Clear();
    }
}
