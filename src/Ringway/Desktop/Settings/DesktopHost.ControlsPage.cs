using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Ringway.Desktop;

public static partial class DesktopHost
{
    // The settings screen's Controls page: every action with its four inputs and a Reset, in a list the focus (or
    // the mouse wheel) scrolls; choosing a slot waits for the input to put there (press-to-bind)
    sealed partial class Window
    {
        const float ListX = PanelX + 24, ListW = PanelW - 48, HeaderY = RowsY, ListY = RowsY + 32, ListH = 392, ListRow = 42;
        const float LabelW = 200, SlotX = ListX + LabelW + 8, SlotW = 152, SlotGap = 8, ResetW = ListW - LabelW - 8 - 4 * (SlotW + SlotGap);
        const float NoteY = ListY + ListH + 6, NoteH = 34;
        /// <summary>How long a note of the rebinding (a swap, a refusal, a cancel) stays under the list.</summary>
        const double NoteSeconds = 5;

        int padMappings;

        float controlsScroll;
        int scrolledFor = -1;
        string note = "";
        double noteUntil;
        string waitLine = "";
        int waitSeconds = -1, waitVersion = -1;
        bool waitPad;

        static readonly ControlSlot[] Slots = [ControlSlot.Key1, ControlSlot.Key2, ControlSlot.Pad1, ControlSlot.Pad2];

        void ShowNote(string text)
        {
            note = text;
            noteUntil = GetTime() + NoteSeconds;
        }

        /// <summary>
        /// The rebinding's part of a frame, before anything else of the window sees the keys: while a capture
        /// waits (the frame's devices went to it first) and in the frame that ended it, every key and button is
        /// its own: Escape (and for a key slot the pad's B) only cancels it, the F-keys are offered to it, the
        /// window and its screen do nothing.
        /// True while it has the frame.
        /// </summary>
        bool CaptureHadFrame()
        {
            if (!capturing) return false;
            clearPressed = false;
            // the pad's Back (B) cancels a wait for a key, as Escape does; for a pad slot it is an input like any other
            if (capture.Waiting && !ControlAction.IsPadSlot(capture.Slot) && devices.Mapper.WentDown(Back)) capture.Cancel();
            if (capture.Waiting) return true;
            if (capture.State == CaptureState.Bound)
            {
                ShowNote(capture.Result.Note);
                if (capture.Result.Changed) SaveControls();
            }
            else ShowNote(capture.Note.Length > 0 ? rt.Texts.Format("controls-not-changed-because", new Ringway.Engine.TextArg("why", capture.Note)) : T("controls-not-changed"));
            return true;
        }

        /// <summary>The player's changed inputs into the settings, written at once.</summary>
        void SaveControls()
        {
            settings.Controls = controls.Changes();
            Save();
        }

        void DrawControlsPage()
        {
            var actions = ControlBindings.Actions;
            var family = controls.Family;
            // the column heads
            ui.Label(T("controls-action"), ListX + 8, HeaderY, LabelW, 28, 20, 0, RlColor.LightGray);
            for (int s = 0; s < Slots.Length; s++)
                ui.Label(T(ControlAction.SlotMessage(Slots[s])), SlotX + s * (SlotW + SlotGap), HeaderY, SlotW, 28, 20, 0.5f, RlColor.LightGray);

            // the focus (from the keys) scrolls the list to keep its row in view; the wheel scrolls it too
            float content = actions.Count * ListRow;
            int focusRow = pages.Row;
            if (focusRow != scrolledFor)
            {
                if (focusRow >= 1 && focusRow <= actions.Count)
                    controlsScroll = SettingsPages.KeepInView(controlsScroll, (focusRow - 1) * ListRow, ListRow, ListH, content);
                scrolledFor = focusRow;
            }
            if (ui.Over(ListX, ListY, ListW, ListH)) controlsScroll -= GetMouseWheelMove() * ListRow * 1.5f;
            controlsScroll = SettingsPages.ClampScroll(controlsScroll, ListH, content);

            ui.Clip(ListX, ListY, ListW, ListH);
            for (int i = 0; i < actions.Count; i++)
            {
                pages.AddRow(Slots.Length + 1);
                float y = ListY + i * ListRow - controlsScroll;
                if (y + ListRow <= ListY || y >= ListY + ListH) { ui.Skip(Slots.Length + 1); continue; }
                ActionRow(actions[i], i + 1, y, family);
            }
            ui.Unclip();
            DrawScrollBar(content);

            // the line under the list: what the capture waits for, else the last note for a few seconds
            ReadOnlySpan<char> line = capture.Waiting ? capture.Note : GetTime() < noteUntil ? note : "";
            if (line.Length > 0) ui.Label(line, ListX, NoteY, ListW, NoteH, 22, 0.5f, OverlayUi.Accent);

            // the bottom row: Reset all beside Close
            pages.AddRow(2);
            if (ui.Button(T("controls-reset-all"), PanelX + PanelW / 2 - 320, CloseY, 200, CloseH))
            {
                controls.ResetAll();
                ShowNote(T("controls-all-reset"));
                SaveControls();
            }
            if (ui.Button(T("settings-close"), PanelX + PanelW / 2 - 100, CloseY, 200, CloseH)) CloseSettings();
        }

        void ActionRow(ControlAction action, int row, float y, PadFamily family)
        {
            if (row % 2 == 0) ui.Panel(ListX, y, ListW, ListRow, new RlColor(28, 33, 48, 255));
            ui.Label(action.LabelIn(rt.Texts), ListX + 8, y, LabelW, ListRow, 22);
            for (int s = 0; s < Slots.Length; s++)
            {
                var slot = Slots[s];
                float x = SlotX + s * (SlotW + SlotGap);
                bool focused = ui.Place(x, y + 4, SlotW, ListRow - 8);
                bool locked = controls.IsLocked(action, slot);
                bool waiting = capture.Waiting && capture.Action == action && capture.Slot == slot;
                ui.Panel(x, y + 4, SlotW, ListRow - 8, waiting ? new RlColor(70, 60, 20, 255) : new RlColor(44, 50, 70, 255));
                if (waiting) DrawWaiting(slot, x, y);
                else
                {
                    var g = BindingGlyphs.For(controls.Get(action, slot), family);
                    BindingGlyphs.Draw(ui, text, g, x + 8, y + 8, ListRow - 16, dimmed: locked);
                    if (locked) DrawLock(x + SlotW - 24, y + 11);
                }
                bool chosen = focused && ui.Activated || ui.Clicked(x, y + 4, SlotW, ListRow - 8);
                if (chosen && !capture.Waiting)
                {
                    if (locked) ShowNote(controls.Clear(action, slot).Note);
                    else
                    {
                        pages.FocusOn(row, s);
                        capture.Start(action, slot);
                    }
                }
                if (focused && clearPressed && !capture.Waiting)
                {
                    var r = controls.Clear(action, slot);
                    ShowNote(r.Note);
                    if (r.Changed) SaveControls();
                }
            }
            float rx = SlotX + Slots.Length * (SlotW + SlotGap);
            if (ui.Button(T("controls-reset"), rx, y + 4, ResetW, ListRow - 8) && !capture.Waiting)
            {
                controls.Reset(action);
                ShowNote(rt.Texts.Format("controls-action-reset", new Ringway.Engine.TextArg("action", action.LabelIn(rt.Texts))));
                SaveControls();
            }
        }

        /// <summary>The slot a capture waits on: what to press and the seconds left ("Press a key… 5"), made again when they change.</summary>
        void DrawWaiting(ControlSlot slot, float x, float y)
        {
            int seconds = (int)Math.Ceiling(capture.SecondsLeft);
            bool pad = ControlAction.IsPadSlot(slot);
            if (seconds != waitSeconds || pad != waitPad || rt.Texts.Version != waitVersion)
            {
                waitLine = rt.Texts.Format(pad ? "controls-press-button" : "controls-press-key", new Ringway.Engine.TextArg("seconds", seconds));
                (waitSeconds, waitPad, waitVersion) = (seconds, pad, rt.Texts.Version);
            }
            ui.Label(waitLine, x, y + 4, SlotW, ListRow - 8, 19, 0.5f, OverlayUi.Accent);
        }

        /// <summary>A small padlock: the slot cannot be changed.</summary>
        void DrawLock(float x, float y)
        {
            var c = new RlColor(200, 200, 210, 255);
            var centre = ui.Point(x + 8, y + 8);
            DrawRing(centre, 4.5f * ui.Scale, 6.5f * ui.Scale, 180, 360, 12, c);
            DrawRectangleRec(ui.ToWindow(x + 1, y + 8, 14, 11), c);
        }

        void DrawScrollBar(float content)
        {
            if (content <= ListH) return;
            float bx = ListX + ListW + 6, h = ListH * ListH / content, top = ListY + (ListH - h) * controlsScroll / (content - ListH);
            ui.Panel(bx, ListY, 6, ListH, new RlColor(40, 44, 60, 255));
            ui.Panel(bx, top, 6, h, new RlColor(120, 126, 150, 255));
        }
    }
}
