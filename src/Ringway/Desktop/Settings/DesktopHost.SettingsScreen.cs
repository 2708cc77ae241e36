using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ringway.Desktop;

public static partial class DesktopHost
{
    // The window's settings screen (F2, or a scene's button bound to HostScreens.Settings) and the settings file.
    sealed partial class Window
    {
        PlayerSettings saved;

        void DrawSettings()
        {
            const float x = 340, y = 60, w = 600, h = 616, row = 56;
            ui.Dim(GetRenderWidth(), GetRenderHeight());
            ui.Panel(x, y, w, h);
            ui.Label("Settings", x, y + 12, w, 50, 36, 0.5f, OverlayUi.Accent);
            float cy = y + 76, ix = x + 30, iw = w - 60;
            VolumeRow(ui.Slider(0, "Master volume", ref settings.MasterVolume, ix, cy, iw, row)); cy += row;
            VolumeRow(ui.Slider(1, "Music volume", ref settings.MusicVolume, ix, cy, iw, row)); cy += row;
            VolumeRow(ui.Slider(2, "Effects volume", ref settings.EffectsVolume, ix, cy, iw, row)); cy += row;
            bool full = IsWindowState(ConfigFlags.BorderlessWindowMode);
            if (ui.Toggle("Fullscreen", ref full, ix, cy, iw, row)) SetFullscreen(full); cy += row;
            if (ui.Toggle("Vertical sync", ref settings.VSync, ix, cy, iw, row))
            {
                if (settings.VSync) SetWindowState(ConfigFlags.VSyncHint); else ClearWindowState(ConfigFlags.VSyncHint);
                Save();
            }
            cy += row;
            if (ui.Toggle("Show frame rate (F3)", ref settings.ShowFps, ix, cy, iw, row)) Save(); cy += row;
            if (ui.Toggle("Tilt with right mouse button", ref settings.TiltWithMouse, ix, cy, iw, row))
            {
                devices.TiltEmulationByMouse = settings.TiltWithMouse;
                Save();
            }
            cy += row;
            // the last row holds two switches side by side: the ads and the ghost of the best run
            float half = (iw - 20) / 2;
            if (ui.Toggle(PlayerSettings.HouseAdsLabel, ref settings.HouseAds, ix, cy, half, row))
            {
                ads?.Networks.ApplyAdsEnabled(settings.HouseAds);
                recorder?.AdsEnabled(settings.HouseAds);
                Save();
            }
            if (ui.Toggle(PlayerSettings.GhostLabel, ref settings.Ghost, ix + iw - half, cy, half, row))
            {
                if (rt.GetService<GhostFiles>() is { } ghosts) ghosts.Shown = settings.Ghost;
                Save();
            }
            if (ui.Button("Close", x + w / 2 - 100, y + h - 70, 200, 52)) CloseSettings();
        }

        /// <summary>Volumes follow a slider while it is dragged and are saved when it is let go.</summary>
        void VolumeRow(int slider)
        {
            if (slider == 0) return;
            audio?.SetVolumes(settings.MasterVolume, settings.MusicVolume, settings.EffectsVolume);
            if (slider == 2) Save();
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
