/*
 * Shows a message box with two buttons. NewPanel packs the title, text and both actions into an
 * array for the UI manager, and OpenPanel reads them back by the same positions, fills the labels
 * and wires the buttons. Either button ends in Answer, which runs its action and closes the panel.
 */
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game.shell;

/// <summary>A yes/no message box on the popup layer.</summary>
public class MsgBoxPanel : BasePanel
{
    public const string TemplatePath = "panel/message_box";

    public Action? ok_action;
    public Action? cancel_action;
    public Text? txt_title;
    public Text? txt_content;
    public SceneObject? btn_ok;
    public SceneObject? btn_cancle;

    /// <summary>Opens a message box with a title, a text and the actions of its two buttons (each may be none).</summary>
    public static MsgBoxPanel NewPanel(string? title, string? content, Action? ok_action, Action? cancel_action)
    {
        var panel = new MsgBoxPanel();
        UIManager.Instance.NewPanel(UI_CANVAS_TYPE.Popup, TemplatePath, panel, new object?[] { title, content, ok_action, cancel_action });
        return panel;
    }

    public override void OpenPanel(object?[]? args)
    {
        string? title = Arg(args, 0) as string;
        string? content = Arg(args, 1) as string;
        // A null or a value of another type leaves the field as it was, so an action assigned
        // before opening is kept.
        if (Arg(args, 2) is Action ok) ok_action = ok;
        if (Arg(args, 3) is Action cancel) cancel_action = cancel;

        txt_title = FindChildWithType<Text>("node_info/txt_title");
        txt_content = FindChildWithType<Text>("node_info/txt_content");
        btn_ok = FindChild("node_info/btn_yes")?.SceneObject;
        btn_cancle = FindChild("node_info/btn_no")?.SceneObject;
        if (txt_content != null) txt_content.Value = content ?? "";
        if (txt_title != null) txt_title.Value = title ?? "";

        // The lambda reads ok_action when clicked, so a later change to the field still counts.
        if (btn_ok != null) EventTriggerListener.Get(btn_ok).onClick = _ => Answer(ok_action);
        else Log.Warning("MsgBoxPanel: no \"node_info/btn_yes\"");
        if (btn_cancle != null) EventTriggerListener.Get(btn_cancle).onClick = _ => Answer(cancel_action);
        else Log.Warning("MsgBoxPanel: no \"node_info/btn_no\"");
    }

    void Answer(Action? action)
    {
        if (IsClosed) return;
        // The action runs before Close; if it throws, the exception is logged and the box still
        // closes.
        try { action?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, "MsgBoxPanel: button action"); }
        Close();
    }

    static object? Arg(object?[]? args, int i) => args != null && i < args.Length ? args[i] : null;
}
