# The game's words in de, written by `ringway-messages translations` from the English file
# (content/lang/en/ringway.ftl) and the translations' tables; a message left out here shows in English.

# ---- the labels of the scenes and prefabs: `ringway-messages labels` writes this part ----

## gameplay
gameplay-parking-bar = PARKEN
gameplay-title = ZIEL
gameplay-ok = OK
gameplay-level-complete-dialog-title = LEVEL GESCHAFFT
gameplay-next-level = WEITER
gameplay-main-menu = HAUPTMENÜ
gameplay-level-failed-dialog-title = LEVEL VERLOREN
gameplay-message = Versuch es noch mal!
gameplay-restart = NEUSTART
gameplay-crashed-dialog-title = ABGESTÜRZT
gameplay-crashed-dialog-message = Video ansehen und weiterspielen?
gameplay-watch-video = WEITER
gameplay-give-up = AUFGEBEN

## levelselection
levelselection-title = LEVEL WÄHLEN
levelselection-back = ZURÜCK
levelselection-panel-title = GESPERRT
levelselection-panel-message = Schaffe das Level davor, um dieses freizuschalten.
levelselection-ok = OK

## mainmenu
mainmenu-title = RINGWAY
mainmenu-tagline = flieg den Bus durch die Sternringe
mainmenu-play = SPIELEN
mainmenu-rate = BEWERTEN
mainmenu-more-apps = MEHR SPIELE
mainmenu-exit = ENDE
mainmenu-settings = OPTIONEN
mainmenu-version = Esc: Ende   F1: Hilfe   F2: Optionen
mainmenu-splash-tagline = Fliegen. Fahren. Parken. Kassieren.
mainmenu-hint = lädt...
mainmenu-panel-title = BEENDEN?
mainmenu-panel-message = Willst du Ringway wirklich verlassen?
mainmenu-yes = JA
mainmenu-no = NEIN

## modeselection
modeselection-title = MODUS WÄHLEN
modeselection-career = KARRIERE
modeselection-info = 15 Level: flieg durch die Sternringe, bevor die Zeit abläuft
modeselection-free = FREI
modeselection-free-info = Ohne Uhr: flieg, wie du willst, bis 55 Ringe
modeselection-back = ZURÜCK

## shop
shop-title = FAHRZEUG WÄHLEN
shop-speed-caption = SPITZE
shop-lift-caption = LIFT
shop-handling-caption = HANDLING
shop-price-caption = PREIS
shop-vehicle-lock = GESPERRT
shop-buy = KAUFEN
shop-back = ZURÜCK
shop-play = SPIELEN
shop-panel-title = GESPERRT
shop-panel-message = Kauf dieses Fahrzeug, um es zu fahren.
shop-ok = OK

## controlshint
controlshint-title = SO FLIEGST DU
controlshint-take-off = 2. Der Bus beschleunigt, hebt über 70 km/h ab und steigt von allein
controlshint-rings = Der Pfeil über dem Bus zeigt zum nächsten Sternring; meide die Türme
controlshint-close = eine Taste oder ein Klick schließt dies und startet die Uhr

## drivecontrols
drivecontrols-brake = BREMSE
drivecontrols-race = GAS
drivecontrols-throttle = LIFT
drivecontrols-restart = NEUSTART
drivecontrols-camera-switch = KAM
drivecontrols-horn = HUPE
drivecontrols-radio = RADIO
drivecontrols-joystick = linker Stick
drivecontrols-title = Wähle deine Steuerung
drivecontrols-tilt = Neigen (rechte Maus / rechter Stick)
drivecontrols-buttons = Knöpfe
drivecontrols-panel-title = Pause
drivecontrols-resume = Weiter
drivecontrols-panel-restart = Neustart
drivecontrols-main-menu = Hauptmenü

## levelresult
levelresult-new-best = BESTZEIT!
levelresult-rings = RINGE
levelresult-time = ZEIT
levelresult-cash = VERDIENT

## loadingpanel
loadingpanel-loading = LÄDT...
loadingpanel-hint = Flieg durch die Sternringe, bevor die Zeit abläuft

# ---- end of the labels ----

# ---- the words the game scripts write ----

## the flying hint's steps that name the player's controls (ControlName): the game's own keys, and with the keys put in
controlshint-lift = 1. LIFT hoch: Knopf nach oben ziehen (er bleibt dort) oder Shift / Page Up halten
controlshint-lift-keys = 1. LIFT hoch: Knopf nach oben ziehen (er bleibt dort) oder { $keys } halten
controlshint-steer = 3. Zu den Ringen lenken: W S steigen und sinken, A D drehen (auch Pfeile, Joystick)
controlshint-steer-keys = 3. Zu den Ringen lenken: { $climb } { $dive } steigen und sinken, { $left } { $right } drehen

## the objective of a level (LevelManager)
objective-rings = { $rings ->
        [one] Sammle { $rings } STERNRING, um das Level zu schaffen!
       *[other] Sammle { $rings } STERNRINGE, um das Level zu schaffen!
    }
objective-free = Flieg frei herum und sammle Sterne!

## medals, the medal clock of the HUD and the level's result (MedalBadge, MedalClock, LevelResult)
medal-gold = GOLD
medal-silver = SILBER
medal-bronze = BRONZE
medal-none = KEINE MEDAILLE
# the next medal the run can still earn and the time to beat for it
medal-next-gold = GOLD { $time }
medal-next-silver = SILBER { $time }
medal-next-bronze = BRONZE { $time }
result-best = BESTZEIT { $time }
result-no-best = NOCH KEINE BESTZEIT

## the crashed dialog with the house ads off (TextWhenAdsOff)
gameplay-ads-off-continue = Werbung ist aus: gratis weiterspielen?
gameplay-ads-off-watch-video = GRATIS WEITER

## the parking readout (ParkingGuide); $metres has one decimal, $degrees none
parking-bay = BUCHT
parking-in-bay = IN DER BUCHT
parking-on-mark = genau richtig
parking-past = { $metres } m zu weit
parking-to-go = noch { $metres } m
parking-centred = mittig
parking-right = { $metres } m rechts
parking-left = { $metres } m links
parking-straight = gerade
parking-nose-right = Nase { $degrees }° rechts
parking-nose-left = Nase { $degrees }° links

## the radio's song (RadioSongLabel)
radio-now-playing = Es läuft: { $song }

## the shop: the vehicles' names, the owned mark and the toast (VehicleFigures, VehicleCard, ShopMessage)
vehicle-city-bus = STADTBUS
vehicle-saloon = LIMOUSINE
vehicle-taxi = TAXI
vehicle-van = VAN
vehicle-coach = REISEBUS
shop-owned = GEKAUFT
shop-need-cash-title = ZU WENIG GELD
shop-need-cash = Dir fehlen ${ $missing } für { $name }
shop-buy-first-title = GESPERRT
shop-buy-first = Kauf erst { $name }, um damit zu spielen

## captions of the sounds (content/captions.json)
caption-crash = Aufprall!
caption-ring = Ring
caption-horn = Hupe
caption-cheer = Fahrgäste jubeln
caption-indicator = Blinker

# ---- the window's own words ----

## the settings screen
settings-title = Optionen
settings-close = Schließen
settings-page-general = Allgemein
settings-page-controls = Steuerung
settings-page-gamepad = Gamepad
settings-page-display = Anzeige
settings-on = an
settings-off = aus
settings-language = Sprache
settings-master-volume = Gesamtlautstärke
settings-music-volume = Musiklautstärke
settings-effects-volume = Effektlautstärke
settings-fullscreen = Vollbild
settings-vsync = Vertikale Synchronisation
settings-show-fps = Bildrate anzeigen (F3)
settings-tilt-with-mouse = Neigen mit rechter Maustaste
settings-house-ads = Werbung
settings-ghost = Ghost
settings-ui-scale = UI-Größe
settings-reduced-motion = Weniger Bewegung
settings-captions = Untertitel
settings-high-contrast = Kontrastreiches HUD
settings-field-of-view = Sichtfeld
settings-chase-distance = Kameraabstand
settings-pad = Gamepad
settings-no-pad = Kein Gamepad
settings-left-deadzone = Totzone linker Stick
settings-left-sensitivity = Empfindl. linker Stick
settings-right-deadzone = Totzone rechter Stick
settings-right-sensitivity = Empfindl. rechter Stick
settings-invert-climb = Steigen / Sinken umkehren
settings-pad-mappings = { $count ->
        [one] { $count } Gamepad-Belegung geladen
       *[other] { $count } Gamepad-Belegungen geladen
    }

## the Controls page: the column heads, the buttons and the notes under the list
controls-action = Aktion
settings-slot-key-1 = Taste 1
settings-slot-key-2 = Taste 2
settings-slot-pad-1 = Pad 1
settings-slot-pad-2 = Pad 2
controls-reset = Reset
controls-reset-all = Alle resetten
controls-all-reset = Alle Aktionen haben wieder ihre Standardbelegung
controls-action-reset = { $action } hat wieder die Standardbelegung
controls-not-changed = Nicht geändert
controls-not-changed-because = Nicht geändert: { $why }
controls-press-key = Taste… { $seconds }
controls-press-button = Knopf… { $seconds }

## the actions, as the Controls page and the help name them
action-steer-left = Links lenken
action-steer-right = Rechts lenken
action-climb = Steigen
action-dive = Sinken
action-lift-up = LIFT hoch
action-lift-down = LIFT runter
action-air-brake = Luftbremse
action-gas = Gas
action-brake = Bremse
action-gear = Gang
action-horn = Hupe
action-camera = Kamera
action-left-indicator = Blinker links
action-right-indicator = Blinker rechts
action-hazard-lights = Warnblinker
action-pause = Pause
action-restart = Neustart
action-menu-up = Menü hoch
action-menu-down = Menü runter
action-menu-left = Menü links
action-menu-right = Menü rechts
action-accept = Bestätigen
action-back = Zurück
action-screenshot = Screenshot
action-save-replay = Replay speichern

## the help overlay (F1): the lines of content/settings.json ("host.help") in order, then what each shortcut key does
help-line-1 = Steuerung
help-line-2 = Maus: Knöpfe am Bildschirm drücken, Regler (der LIFT bleibt, wo du ihn lässt) und Bildschirm-Joystick ziehen
help-line-3 = W A S D, Pfeile oder linker Stick: lenken und fliegen
help-line-4 = Shift, Page Up / Ctrl, Page Down: LIFT hoch / runter (Gamepad: RB / LB)
help-line-5 = Space oder Gamepad A: Luftbremse
help-line-6 = F9: Lauf als Replay speichern; beim Ansehen (--replay FILE) macht gehaltenes Tab schneller, jede andere Taste oder ein Klick übernimmt
help-controls = Steuerung
help-tilt = Neigesteuerung
help-tilt-mouse = rechte Maustaste halten und Maus bewegen oder den rechten Stick nutzen
help-tilt-stick = der rechte Stick (Neigen mit rechter Maus ist in den Optionen aus)
help-menus = Menüs
help-menus-how = Pfeiltasten, Steuerkreuz oder linker Stick bewegen den Fokus; Enter oder Gamepad A drückt; Gamepad B ist Escape
help-f-keys = diese Hilfe / Optionen / Bildrate
help-fullscreen-keys = F11 oder Alt+Enter
help-fullscreen = Vollbild und zurück
help-screenshot = Screenshot / Log-Konsole (Page Up / Page Down scrollen)
help-key-escape = Pause / weiter, Fenster schließen, zurück im Menü, Beenden-Fenster im Hauptmenü
help-key-return = OK, Knopfsteuerung wählen, nächstes Level, Beenden bestätigen, Gesperrt-Fenster schließen, spielen, Karriere, Level 1, im Shop spielen, nach einem Absturz weiter
help-key-t = Neigesteuerung wählen
help-key-r = Level neu starten
help-key-m = Hauptmenü (Pause- oder Endfenster)
help-key-w = Gaspedal (auch Up)
help-key-up-arrow = Gaspedal
help-key-s = Bremspedal (auch Down)
help-key-down-arrow = Bremspedal
help-key-g = Gang: vorwärts / rückwärts
help-key-h = Hupe (halten)
help-key-c = Kamera wechseln
help-key-q = Blinker links
help-key-e = Blinker rechts
help-key-x = Warnblinker
help-key-f = Radio: nächstes Lied; Frei im Modus-Menü

## notices of the window
notice-replay-saved = Replay gespeichert: replays/{ $file }
replay-band = REPLAY   Tab halten: schneller   andere Taste oder Klick: übernehmen
replay-band-fast = REPLAY x4   Tab loslassen für das Originaltempo

## the house ads: the tips, and the words around them (AdOverlay)
ad-tip-title = Ringway-Tipp
ad-shop-title = Im Shop
ad-1-line-1 = Flieg durch jeden Sternring
ad-1-line-2 = bevor die Zeit abläuft.
ad-2-line-1 = Park in einer markierten Bucht und warte:
ad-2-line-2 = jeder Fahrgast, der einsteigt, zahlt 500.
ad-3-line-1 = Gib dein Geld für einen neuen Bus aus
ad-3-line-2 = im Fahrzeug-Shop.
ad-4-line-1 = Halte Abstand zu den Gebäuden:
ad-4-line-2 = eine Berührung beendet den Flug.
ad-5-line-1 = Autos im Verkehr halten an,
ad-5-line-2 = wenn dein Bus vor ihnen ist.
ad-6-line-1 = Ein gekaufter Bus bleibt deiner:
ad-6-line-2 = wähl ihn jederzeit wieder.
ad-7-line-1 = Neigen oder Knöpfe: wähle deine Steuerung
ad-7-line-2 = am Anfang jedes Levels.
ad-house-ad = Ringway-Eigenwerbung
ad-ends-in = Endet in { $seconds } s
ad-skip = Weiter
ad-skip-in = Weiter in { $seconds }
