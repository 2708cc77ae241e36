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
medal-next = { $medal } { $time }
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
