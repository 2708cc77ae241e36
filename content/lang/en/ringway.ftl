# ---- the labels of the scenes and prefabs: `ringway-messages labels` writes this part ----

## gameplay
gameplay-parking-bar = PARKING
gameplay-title = OBJECTIVE
gameplay-ok = OK
gameplay-level-complete-dialog-title = LEVEL COMPLETE
gameplay-next-level = NEXT LEVEL
gameplay-main-menu = MAIN MENU
gameplay-level-failed-dialog-title = LEVEL FAILED
gameplay-message = Try again!
gameplay-restart = RESTART
gameplay-crashed-dialog-title = CRASHED
gameplay-crashed-dialog-message = Watch a video to continue?
gameplay-watch-video = CONTINUE
gameplay-give-up = GIVE UP

## levelselection
levelselection-title = CHOOSE A LEVEL
levelselection-back = BACK
levelselection-panel-title = LOCKED
levelselection-panel-message = Complete the level before it to open this one.
levelselection-ok = OK

## mainmenu
mainmenu-title = RINGWAY
mainmenu-tagline = fly the bus through the star rings
mainmenu-play = PLAY
mainmenu-rate = RATE US
mainmenu-more-apps = MORE GAMES
mainmenu-exit = QUIT
mainmenu-settings = SETTINGS
mainmenu-version = Esc: quit   F1: help   F2: settings
mainmenu-splash-tagline = Fly. Drive. Park. Get paid.
mainmenu-hint = loading...
mainmenu-panel-title = QUIT?
mainmenu-panel-message = Do you really want to leave Ringway?
mainmenu-yes = YES
mainmenu-no = NO

## modeselection
modeselection-title = CHOOSE A MODE
modeselection-career = CAREER
modeselection-info = 15 levels: fly through the star rings before the clock runs out
modeselection-free = FREE
modeselection-free-info = No clock: fly as you like until 55 rings
modeselection-back = BACK

## shop
shop-title = CHOOSE A VEHICLE
shop-speed-caption = TOP SPEED
shop-lift-caption = LIFT
shop-handling-caption = HANDLING
shop-price-caption = PRICE
shop-vehicle-lock = LOCKED
shop-buy = BUY
shop-back = BACK
shop-play = PLAY
shop-panel-title = LOCKED
shop-panel-message = Buy this vehicle to drive it.
shop-ok = OK

## controlshint
controlshint-title = HOW TO FLY
controlshint-take-off = 2. The bus speeds up, lifts off past 70 km/h and climbs away by itself
controlshint-rings = The arrow over the bus points to the next star ring; keep clear of the towers
controlshint-close = any key or click closes this, and the clock starts

## drivecontrols
drivecontrols-brake = BRAKE
drivecontrols-race = GO
drivecontrols-throttle = LIFT
drivecontrols-restart = RESTART
drivecontrols-camera-switch = CAM
drivecontrols-horn = HORN
drivecontrols-radio = RADIO
drivecontrols-joystick = left stick
drivecontrols-title = Choose your controls
drivecontrols-tilt = Tilt (right mouse / right stick)
drivecontrols-buttons = Buttons
drivecontrols-panel-title = Paused
drivecontrols-resume = Resume
drivecontrols-panel-restart = Restart
drivecontrols-main-menu = Main menu

## levelresult
levelresult-new-best = NEW BEST
levelresult-rings = RINGS
levelresult-time = TIME
levelresult-cash = CASH EARNED

## loadingpanel
loadingpanel-loading = LOADING...
loadingpanel-hint = Fly through the star rings before the clock runs out

# ---- end of the labels ----

# ---- the words the game scripts write ----

## the flying hint's steps that name the player's controls (ControlName): the game's own keys, and with the keys put in
controlshint-lift = 1. Raise the LIFT: drag its knob up (it stays there), or hold Shift / Page Up
controlshint-lift-keys = 1. Raise the LIFT: drag its knob up (it stays there), or hold { $keys }
controlshint-steer = 3. Steer to the rings: W S climb and dive, A D turn (arrows, joystick too)
controlshint-steer-keys = 3. Steer to the rings: { $climb } { $dive } climb and dive, { $left } { $right } turn

## the objective of a level (LevelManager)
objective-rings = { $rings ->
        [one] Pick { $rings } STAR RING to complete the level!
       *[other] Pick { $rings } STAR RINGS to complete the level!
    }
objective-free = Fly freely and pick up stars!

## medals, the medal clock of the HUD and the level's result (MedalBadge, MedalClock, LevelResult)
medal-gold = GOLD
medal-silver = SILVER
medal-bronze = BRONZE
medal-none = NO MEDAL
# the next medal the run can still earn and the time to beat for it
medal-next-gold = GOLD { $time }
medal-next-silver = SILVER { $time }
medal-next-bronze = BRONZE { $time }
result-best = BEST { $time }
result-no-best = NO BEST YET

## the crashed dialog with the house ads off (TextWhenAdsOff)
gameplay-ads-off-continue = Ads are off: continue for free?
gameplay-ads-off-watch-video = CONTINUE FREE

## the parking readout (ParkingGuide); $metres has one decimal, $degrees none
parking-bay = BAY
parking-in-bay = IN THE BAY
parking-on-mark = on the mark
parking-past = { $metres } m past
parking-to-go = { $metres } m to go
parking-centred = centred
parking-right = { $metres } m right
parking-left = { $metres } m left
parking-straight = straight
parking-nose-right = nose { $degrees }° right
parking-nose-left = nose { $degrees }° left

## the radio's song (RadioSongLabel)
radio-now-playing = Now playing: { $song }

## the shop: the vehicles' names, the owned mark and the toast (VehicleFigures, VehicleCard, ShopMessage)
vehicle-city-bus = CITY BUS
vehicle-saloon = SALOON
vehicle-taxi = TAXI
vehicle-van = VAN
vehicle-coach = COACH
shop-owned = OWNED
shop-need-cash-title = NOT ENOUGH CASH
shop-need-cash = You need ${ $missing } more for the { $name }
shop-buy-first-title = LOCKED
shop-buy-first = Buy the { $name } first to play with it

## captions of the sounds (content/captions.json)
caption-crash = Crash!
caption-ring = Ring
caption-horn = Horn
caption-cheer = Passengers cheer
caption-indicator = Indicator

# ---- the window's own words ----

## the settings screen
settings-title = Settings
settings-close = Close
settings-page-general = General
settings-page-controls = Controls
settings-page-gamepad = Gamepad
settings-page-display = Display
settings-on = on
settings-off = off
settings-language = Language
settings-master-volume = Master volume
settings-music-volume = Music volume
settings-effects-volume = Effects volume
settings-fullscreen = Fullscreen
settings-vsync = Vertical sync
settings-show-fps = Show frame rate (F3)
settings-tilt-with-mouse = Tilt with right mouse button
settings-house-ads = House ads
settings-ghost = Ghost
settings-ui-scale = UI scale
settings-reduced-motion = Reduced motion
settings-captions = Captions
settings-high-contrast = High-contrast HUD
settings-field-of-view = Field of view
settings-chase-distance = Chase distance
settings-pad = Gamepad
settings-no-pad = No gamepad
settings-left-deadzone = Left stick dead zone
settings-left-sensitivity = Left stick sensitivity
settings-right-deadzone = Right stick dead zone
settings-right-sensitivity = Right stick sensitivity
settings-invert-climb = Invert climb / dive
settings-pad-mappings = { $count } gamepad mappings loaded

## the Controls page: the column heads, the buttons and the notes under the list
controls-action = Action
settings-slot-key-1 = Key 1
settings-slot-key-2 = Key 2
settings-slot-pad-1 = Pad 1
settings-slot-pad-2 = Pad 2
controls-reset = Reset
controls-reset-all = Reset all
controls-all-reset = Every action has its first inputs again
controls-action-reset = { $action } has its first inputs again
controls-not-changed = Not changed
controls-not-changed-because = Not changed: { $why }
controls-press-key = Press a key… { $seconds }
controls-press-button = Press a button… { $seconds }

## the actions, as the Controls page and the help name them
action-steer-left = Steer left
action-steer-right = Steer right
action-climb = Climb
action-dive = Dive
action-lift-up = LIFT up
action-lift-down = LIFT down
action-air-brake = Air brake
action-gas = Gas
action-brake = Brake
action-gear = Gear
action-horn = Horn
action-camera = Camera
action-left-indicator = Left indicator
action-right-indicator = Right indicator
action-hazard-lights = Hazard lights
action-pause = Pause
action-restart = Restart
action-menu-up = Menu up
action-menu-down = Menu down
action-menu-left = Menu left
action-menu-right = Menu right
action-accept = Accept
action-back = Back
action-screenshot = Screenshot
action-save-replay = Save replay

## the help overlay (F1): the lines of content/settings.json ("host.help") in order, then what each shortcut key does
help-line-1 = Controls
help-line-2 = Mouse: press the on-screen buttons, drag the sliders (the LIFT stays where you leave it) and the on-screen joystick
help-line-3 = W A S D, arrow keys or left stick: steer and fly
help-line-4 = Shift or Page Up / Ctrl or Page Down: raise / lower the LIFT (gamepad: RB / LB)
help-line-5 = Space or gamepad A: air brake
help-line-6 = F9: save the run as a replay; watching one (--replay FILE), hold Tab to play it faster, any other key or a click takes over
help-controls = Controls
help-tilt = Tilt steering
help-tilt-mouse = hold the right mouse button and move the mouse, or use the right stick
help-tilt-stick = the right stick (right-mouse tilt is off in Settings)
help-menus = Menus
help-menus-how = arrow keys, d-pad or left stick move the focus; Enter or gamepad A presses; gamepad B is Escape
help-f-keys = this help / settings / frame rate
help-fullscreen-keys = F11 or Alt+Enter
help-fullscreen = fullscreen and back
help-screenshot = screenshot / log console (Page Up / Page Down scroll it)
help-key-escape = pause / resume, close a popup, back in a menu, exit popup on the main menu
help-key-return = OK, choose button steering, next level, confirm exit, close a locked dialog, play, Career, level 1, play in the shop, continue after a crash
help-key-t = choose tilt steering
help-key-r = restart the level
help-key-m = main menu (pause or end dialogs)
help-key-w = accelerator pedal (also Up)
help-key-up-arrow = accelerator pedal
help-key-s = brake pedal (also Down)
help-key-down-arrow = brake pedal
help-key-g = gear: drive / reverse
help-key-h = horn (hold)
help-key-c = switch camera
help-key-q = left indicator
help-key-e = right indicator
help-key-x = hazard lights
help-key-f = radio: next track; Free on the mode screen

## notices of the window
notice-replay-saved = Replay saved: replays/{ $file }
replay-band = REPLAY   hold Tab: faster   any other key or a click: take over
replay-band-fast = REPLAY x4   let go of Tab for the recorded pace

## the house ads: the tips, and the words around them (AdOverlay)
ad-tip-title = Ringway tip
ad-shop-title = In the shop
ad-1-line-1 = Fly through every star ring
ad-1-line-2 = before the clock runs out.
ad-2-line-1 = Park inside a marked bay and wait:
ad-2-line-2 = each passenger who walks aboard pays 500.
ad-3-line-1 = Spend your cash on a new bus
ad-3-line-2 = in the vehicle shop.
ad-4-line-1 = Keep clear of the buildings:
ad-4-line-2 = one touch ends the flight.
ad-5-line-1 = Traffic cars stop when
ad-5-line-2 = your bus is ahead of them.
ad-6-line-1 = A bus you buy stays yours:
ad-6-line-2 = pick it again at any time.
ad-7-line-1 = Tilt or buttons: choose your steering
ad-7-line-2 = at the start of each level.
ad-house-ad = Ringway house ad
ad-ends-in = Ends in { $seconds } s
ad-skip = Skip
ad-skip-in = Skip in { $seconds }
