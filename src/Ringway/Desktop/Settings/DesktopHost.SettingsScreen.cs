using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Ringway.Desktop;

public static partial class DesktopHost
{
    // The window's settings screen (F2, or a scene's button bound to HostScreens.Settings) and the settings file.
    sealed partial class Window
    {
        PlayerSettings saved;

        readonly SettingsPages pages = new();

        // The panel on the 1280x720 reference screen (scaled with the window): the title, the tab row, the page's
        // rows, the Close button at the bottom
        const float PanelX = 140, PanelY = 14, PanelW = 1000, PanelH = 662, Row = 56;
        const float TabsY = PanelY + 62, TabsH = 44, RowsY = PanelY + 124, CloseY = PanelY + PanelH - 70, CloseH = 52;
        // the rows of the General, Gamepad and Display pages, centred in the panel
        const float RowX = PanelX + (PanelW - 540) / 2, RowW = 540;
        // the General page's last three rows (tilt, the ads and the ghost, the language) a little closer, so that
        // nine rows stay above Close and the six above them keep the places of the other pages' rows
        const float CloseRow = 42;

        void DrawSettings()
        {
            ui.Dim(GetRenderWidth(), GetRenderHeight());
            ui.Panel(PanelX, PanelY, PanelW, PanelH);
            ui.Label(T("settings-title"), PanelX, PanelY + 8, PanelW, 50, 36, 0.5f, OverlayUi.Accent);
            pages.BeginShape();
            pages.AddRow(1);
            int tab = ui.Tabs(PageNames(), pages.Page, PanelX + 30, TabsY, PanelW - 60, TabsH);
            switch (pages.Page)
            {
                case SettingsPages.Controls: DrawControlsPage(); break;
                case SettingsPages.Gamepad: DrawGamepadPage(); break;
                case SettingsPages.Display: DrawDisplayPage(); break;
                default: DrawGeneralPage(); break;
            }
            if (pages.Page != SettingsPages.Controls)
            {
                pages.AddRow(1);
                if (ui.Button(T("settings-close"), PanelX + PanelW / 2 - 100, CloseY, 200, CloseH)) CloseSettings();
            }
            if (tab >= 0) pages.Show(tab);
        }

        /// <summary>A word of the settings screen in the language in use.</summary>
        string T(string id) => rt.Texts.Get(id);

        readonly string[] pageNames = new string[SettingsPages.Names.Length];
        int pageNamesVersion = -1;

        /// <summary>The tabs' names in the language in use, made again only when it changes.</summary>
        string[] PageNames()
        {
            if (pageNamesVersion == rt.Texts.Version) return pageNames;
            for (int i = 0; i < pageNames.Length; i++)
                pageNames[i] = rt.Texts.Has(SettingsPages.Messages[i]) ? T(SettingsPages.Messages[i]) : SettingsPages.Names[i];
            pageNamesVersion = rt.Texts.Version;
            return pageNames;
        }

        void DrawGeneralPage()
        {
            float cy = RowsY, ix = RowX, iw = RowW, row = Row;
            for (int i = 0; i < 10; i++) pages.AddRow(1); // each switch its own row, the two side by side too
            VolumeRow(ui.Slider(0, T("settings-master-volume"), ref settings.MasterVolume, ix, cy, iw, row)); cy += row;
            VolumeRow(ui.Slider(1, T("settings-music-volume"), ref settings.MusicVolume, ix, cy, iw, row)); cy += row;
            VolumeRow(ui.Slider(2, T("settings-effects-volume"), ref settings.EffectsVolume, ix, cy, iw, row)); cy += row;
            bool full = IsWindowState(ConfigFlags.BorderlessWindowMode);
            if (ui.Toggle(T("settings-fullscreen"), ref full, ix, cy, iw, row)) SetFullscreen(full); cy += row;
            if (ui.Toggle(T("settings-vsync"), ref settings.VSync, ix, cy, iw, row))
            {
                if (settings.VSync) SetWindowState(ConfigFlags.VSyncHint); else ClearWindowState(ConfigFlags.VSyncHint);
                Save();
            }
            cy += row;
            if (ui.Toggle(T("settings-show-fps"), ref settings.ShowFps, ix, cy, iw, row)) Save(); cy += row;
            row = CloseRow;
            if (ui.Toggle(T("settings-tilt-with-mouse"), ref settings.TiltWithMouse, ix, cy, iw, row))
            {
                devices.TiltEmulationByMouse = settings.TiltWithMouse;
                Save();
            }
            cy += row;
            // the last row holds two switches side by side: the ads and the ghost of the best run
            float half = (iw - 20) / 2;
            if (ui.Toggle(T("settings-house-ads"), ref settings.HouseAds, ix, cy, half, row))
            {
                ads?.Networks.ApplyAdsEnabled(settings.HouseAds);
                recorder?.AdsEnabled(settings.HouseAds);
                Save();
            }
            if (ui.Toggle(T("settings-ghost"), ref settings.Ghost, ix + iw - half, cy, half, row))
            {
                if (rt.GetService<GhostFiles>() is { } ghosts) ghosts.Shown = settings.Ghost;
                Save();
            }
            cy += row;
            // the language of the game's words, each by its own name; the last row, so the rows above keep their places
            LanguageRow(ui.Choice(T("settings-language"), Ringway.Texts.LanguageChoice.NameOf(settings.Language), ix, cy, iw, row));
        }

        void DrawDisplayPage()
        {
            float cy = RowsY;
            for (int i = 0; i < 6; i++) pages.AddRow(1);
            ComfortRow(ui.Slider(10, T("settings-ui-scale"), ref settings.UiScale, PlayerSettings.MinUiScale, PlayerSettings.MaxUiScale, 0.25f,
                OverlayUi.Shown.Percent, RowX, cy, RowW, Row)); cy += Row;
            if (ui.Toggle(T("settings-reduced-motion"), ref settings.ReducedMotion, RowX, cy, RowW, Row)) ComfortRow(2); cy += Row;
            if (ui.Toggle(T("settings-captions"), ref settings.Captions, RowX, cy, RowW, Row)) ComfortRow(2); cy += Row;
            if (ui.Toggle(T("settings-high-contrast"), ref settings.HighContrast, RowX, cy, RowW, Row)) ComfortRow(2); cy += Row;
            ComfortRow(ui.Slider(11, T("settings-field-of-view"), ref settings.FieldOfView, PlayerSettings.MinFieldOfView, PlayerSettings.MaxFieldOfView, 5,
                OverlayUi.Shown.Degrees, RowX, cy, RowW, Row)); cy += Row;
            ComfortRow(ui.Slider(12, T("settings-chase-distance"), ref settings.ChaseDistance, PlayerSettings.MinChaseDistance, PlayerSettings.MaxChaseDistance, 0.1f,
                OverlayUi.Shown.Percent, RowX, cy, RowW, Row));
        }

        /// <summary>A display row changed: the game shows it at once, and it is saved when a slider is let go.</summary>
        void ComfortRow(int slider)
        {
            if (slider == 0) return;
            ApplyComfort();
            if (slider == 2) Save();
        }

        /// <summary>Gives the game the player's way of showing it (the window's start, and each change on the screen).</summary>
        void ApplyComfort() => settings.CopyComfortTo(rt.Comfort);

        string padLineText = "";
        int padLineVersion = -1;

        /// <summary>The pad in use by its name (or that there is none) and the number of pad mappings the game knows.</summary>
        void DrawPadInfo(float y)
        {
            var snap = devices.Snapshot;
            ui.Label(snap.PadAvailable && snap.PadName.Length > 0 ? snap.PadName : snap.PadAvailable ? T("settings-pad") : T("settings-no-pad"), RowX, y, RowW, Row / 2 + 6, 26);
            if (padMappings > 0)
            {
                if (padLineVersion != rt.Texts.Version)
                {
                    padLineText = rt.Texts.Format("settings-pad-mappings", new Ringway.Engine.TextArg("count", padMappings));
                    padLineVersion = rt.Texts.Version;
                }
                ui.Label(padLineText, RowX, y + Row / 2, RowW, Row / 2, 20, 0, RlColor.LightGray);
            }
        }

        /// <summary>A stick's row changed: the devices take the settings each frame; saved when let go.</summary>
        void StickRow(int slider)
        {
            if (slider == 2) Save();
        }

        void DrawGamepadPage()
        {
            float cy = RowsY;
            DrawPadInfo(cy); cy += Row;
            for (int i = 0; i < 5; i++) pages.AddRow(1);
            StickRow(ui.Slider(20, T("settings-left-deadzone"), ref settings.LeftDeadzone, 0, PlayerSettings.MaxDeadzone, 0.05f,
                OverlayUi.Shown.Percent, RowX, cy, RowW, Row)); cy += Row;
            StickRow(ui.Slider(21, T("settings-left-sensitivity"), ref settings.LeftSensitivity, PlayerSettings.MinSensitivity, PlayerSettings.MaxSensitivity, 0.05f,
                OverlayUi.Shown.Times, RowX, cy, RowW, Row)); cy += Row;
            StickRow(ui.Slider(22, T("settings-right-deadzone"), ref settings.RightDeadzone, 0, PlayerSettings.MaxDeadzone, 0.05f,
                OverlayUi.Shown.Percent, RowX, cy, RowW, Row)); cy += Row;
            StickRow(ui.Slider(23, T("settings-right-sensitivity"), ref settings.RightSensitivity, PlayerSettings.MinSensitivity, PlayerSettings.MaxSensitivity, 0.05f,
                OverlayUi.Shown.Times, RowX, cy, RowW, Row)); cy += Row;
            if (ui.Toggle(T("settings-invert-climb"), ref settings.InvertClimb, RowX, cy, RowW, Row)) StickRow(2);
        }

        bool clearPressed;

        /// <summary>
        /// The settings screen's keys and gamepad, through the menu actions like the menus': Up and Down move the
        /// focus, Left and Right move a slider, flip a switch or (on the tab row) turn the page, Accept (Enter, A)
        /// presses; Q and E or the pad's shoulder buttons turn the page from anywhere; Delete, Backspace or the
        /// pad's left face button empty a focused input slot. A press of the mouse hides the focus.
        /// </summary>
        void SettingsKeys()
        {
            var m = devices.Mapper;
            var snap = devices.Snapshot;
            bool up = m.WentDownOrRepeated(MenuUp), down = m.WentDownOrRepeated(MenuDown);
            bool left = m.WentDownOrRepeated(MenuLeft), right = m.WentDownOrRepeated(MenuRight), enter = m.WentDown(Accept);
            if (ui.MouseTookOver) pages.HideFocus();
            if (snap.KeyWent((int)KeyboardKey.Q) || PadWent(snap, PadButton.LeftTrigger1)) pages.Turn(-1);
            if (snap.KeyWent((int)KeyboardKey.E) || PadWent(snap, PadButton.RightTrigger1)) pages.Turn(1);
            clearPressed = snap.KeyWent((int)KeyboardKey.Delete) || snap.KeyWent((int)KeyboardKey.Backspace) || PadWent(snap, PadButton.RightFaceLeft);
            int step = pages.Move(up, down, left, right);
            ui.Navigate(pages.Index, step, enter);
        }

        static bool PadWent(DeviceSnapshot snap, PadButton b) => snap.PadAvailable && snap.PadWentDown[(int)b];

        /// <summary>Volumes follow a slider while it is dragged and are saved when it is let go.</summary>
        void VolumeRow(int slider)
        {
            if (slider == 0) return;
            audio?.SetVolumes(settings.MasterVolume, settings.MusicVolume, settings.EffectsVolume);
            if (slider == 2) Save();
        }

        /// <summary>The Language row stepped: the next shipped language, shown at once and kept.</summary>
        void LanguageRow(int by)
        {
            if (by == 0) return;
            var all = Ringway.Texts.LanguageChoice.All;
            int at = Array.FindIndex(all, l => l.Tag == settings.Language);
            settings.Language = all[((at < 0 ? 0 : at) + by + all.Length) % all.Length].Tag;
            rt.SetLanguage(settings.Language);
            help = HelpOverlay.For(host.HelpLines, shortcuts, settings.TiltWithMouse, rt.Texts);
            Save();
        }

        void SetFullscreen(bool on)
        {
            if (on == IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
            if (on) SaveWindowSize();
            ToggleBorderlessWindowed();
            settings.Fullscreen = on;
            Save();
        }

        /// <summary>Writes the settings file when something differs from what was last written.</summary>
        void Save()
        {
            if (settings.SameAs(saved)) return;
            if (settingsFile.Save(settings)) saved = settings.Clone();
        }

        void SaveWindowSize()
        {
            if (IsWindowState(ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen()) return;
            int w = GetScreenWidth(), h = GetScreenHeight();
            // a size given on the command line is for that run only: kept only once the player resizes
            if (w == openedWidth && h == openedHeight) return;
            if (w >= PlayerSettings.MinWidth && h >= PlayerSettings.MinHeight && (w != settings.Width || h != settings.Height))
            {
                settings.Width = w; settings.Height = h;
                Save();
            }
        }
    }
}
