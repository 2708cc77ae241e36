# The game's words in es, written by `ringway-messages translations` from the English file
# (content/lang/en/ringway.ftl) and the translations' tables; a message left out here shows in English.

# ---- the labels of the scenes and prefabs: `ringway-messages labels` writes this part ----

## gameplay
gameplay-parking-bar = APARCAR
gameplay-title = OBJETIVO
gameplay-ok = OK
gameplay-level-complete-dialog-title = NIVEL COMPLETADO
gameplay-next-level = SIGUIENTE
gameplay-main-menu = MENÚ
gameplay-level-failed-dialog-title = NIVEL FALLIDO
gameplay-message = ¡Inténtalo de nuevo!
gameplay-restart = REPETIR
gameplay-crashed-dialog-title = ¡CHOQUE!
gameplay-crashed-dialog-message = ¿Ver un vídeo para seguir?
gameplay-watch-video = SEGUIR
gameplay-give-up = RENDIRSE

## levelselection
levelselection-title = ELIGE UN NIVEL
levelselection-back = ATRÁS
levelselection-panel-title = BLOQUEADO
levelselection-panel-message = Completa el nivel anterior para abrir este.
levelselection-ok = OK

## mainmenu
mainmenu-title = RINGWAY
mainmenu-tagline = pilota el bus a través de los anillos estrella
mainmenu-play = JUGAR
mainmenu-rate = VALÓRANOS
mainmenu-more-apps = MÁS JUEGOS
mainmenu-exit = SALIR
mainmenu-settings = AJUSTES
mainmenu-version = Esc: salir   F1: ayuda   F2: ajustes
mainmenu-splash-tagline = Vuela. Conduce. Aparca. Cobra.
mainmenu-hint = cargando...
mainmenu-panel-title = ¿SALIR?
mainmenu-panel-message = ¿Seguro que quieres salir de Ringway?
mainmenu-yes = SÍ
mainmenu-no = NO

## modeselection
modeselection-title = ELIGE UN MODO
modeselection-career = CARRERA
modeselection-info = 15 niveles: vuela a través de los anillos estrella antes de que acabe el tiempo
modeselection-free = LIBRE
modeselection-free-info = Sin reloj: vuela a tu aire hasta 55 anillos
modeselection-back = ATRÁS

## shop
shop-title = ELIGE UN VEHÍCULO
shop-speed-caption = VEL. MÁX.
shop-lift-caption = LIFT
shop-handling-caption = MANEJO
shop-price-caption = PRECIO
shop-vehicle-lock = BLOQUEADO
shop-buy = COMPRAR
shop-back = ATRÁS
shop-play = JUGAR
shop-panel-title = BLOQUEADO
shop-panel-message = Compra este vehículo para conducirlo.
shop-ok = OK

## controlshint
controlshint-title = CÓMO VOLAR
controlshint-take-off = 2. El bus acelera, despega a más de 70 km/h y sube solo
controlshint-rings = La flecha sobre el bus señala el siguiente anillo estrella; evita las torres
controlshint-close = cualquier tecla o clic cierra esto y empieza el reloj

## drivecontrols
drivecontrols-brake = FRENO
drivecontrols-race = GAS
drivecontrols-throttle = LIFT
drivecontrols-restart = REPETIR
drivecontrols-camera-switch = CÁM
drivecontrols-horn = BOCINA
drivecontrols-radio = RADIO
drivecontrols-joystick = stick izquierdo
drivecontrols-title = Elige tus controles
drivecontrols-tilt = Inclinar (ratón der. / stick der.)
drivecontrols-buttons = Botones
drivecontrols-panel-title = Pausa
drivecontrols-resume = Seguir
drivecontrols-panel-restart = Repetir
drivecontrols-main-menu = Menú

## levelresult
levelresult-new-best = ¡RÉCORD!
levelresult-rings = ANILLOS
levelresult-time = TIEMPO
levelresult-cash = GANADO

## loadingpanel
loadingpanel-loading = CARGANDO...
loadingpanel-hint = Vuela a través de los anillos estrella antes de que acabe el tiempo

# ---- end of the labels ----

# ---- the words the game scripts write ----

## the flying hint's steps that name the player's controls (ControlName): the game's own keys, and with the keys put in
controlshint-lift = 1. Sube el LIFT: arrastra su mando arriba (se queda ahí) o mantén Shift / Page Up
controlshint-lift-keys = 1. Sube el LIFT: arrastra su mando arriba (se queda ahí) o mantén { $keys }
controlshint-steer = 3. Ve a los anillos: W S subir y picar, A D girar (también flechas, joystick)
controlshint-steer-keys = 3. Ve a los anillos: { $climb } { $dive } subir y picar, { $left } { $right } girar

## the objective of a level (LevelManager)
objective-rings = { $rings ->
        [one] ¡Consigue { $rings } ANILLO ESTRELLA para completar el nivel!
       *[other] ¡Consigue { $rings } ANILLOS ESTRELLA para completar el nivel!
    }
objective-free = ¡Vuela libre y recoge estrellas!

## medals, the medal clock of the HUD and the level's result (MedalBadge, MedalClock, LevelResult)
medal-gold = ORO
medal-silver = PLATA
medal-bronze = BRONCE
medal-none = SIN MEDALLA
# the next medal the run can still earn and the time to beat for it
medal-next-gold = ORO { $time }
medal-next-silver = PLATA { $time }
medal-next-bronze = BRONCE { $time }
result-best = RÉCORD { $time }
result-no-best = AÚN SIN RÉCORD

## the crashed dialog with the house ads off (TextWhenAdsOff)
gameplay-ads-off-continue = Anuncios desactivados: ¿seguir gratis?
gameplay-ads-off-watch-video = SEGUIR GRATIS

## the parking readout (ParkingGuide); $metres has one decimal, $degrees none
parking-bay = PLAZA
parking-in-bay = EN LA PLAZA
parking-on-mark = en la marca
parking-past = { $metres } m de más
parking-to-go = faltan { $metres } m
parking-centred = centrado
parking-right = { $metres } m a la derecha
parking-left = { $metres } m a la izquierda
parking-straight = recto
parking-nose-right = morro { $degrees }° a la derecha
parking-nose-left = morro { $degrees }° a la izquierda

## the radio's song (RadioSongLabel)
radio-now-playing = Suena: { $song }

## the shop: the vehicles' names, the owned mark and the toast (VehicleFigures, VehicleCard, ShopMessage)
vehicle-city-bus = BUS URBANO
vehicle-saloon = SEDÁN
vehicle-taxi = TAXI
vehicle-van = FURGONETA
vehicle-coach = AUTOCAR
shop-owned = COMPRADO
shop-need-cash-title = FALTA DINERO
shop-need-cash = Te faltan ${ $missing } para { $name }
shop-buy-first-title = BLOQUEADO
shop-buy-first = Compra primero { $name } para jugar

## captions of the sounds (content/captions.json)
caption-crash = ¡Choque!
caption-ring = Anillo
caption-horn = Bocina
caption-cheer = Los pasajeros vitorean
caption-indicator = Intermitente

# ---- the window's own words ----

## the settings screen
settings-title = Ajustes
settings-close = Cerrar
settings-page-general = General
settings-page-controls = Controles
settings-page-gamepad = Mando
settings-page-display = Pantalla
settings-on = sí
settings-off = no
settings-language = Idioma
settings-master-volume = Volumen general
settings-music-volume = Volumen de música
settings-effects-volume = Volumen de efectos
settings-fullscreen = Pantalla completa
settings-vsync = Sincronización vertical
settings-show-fps = Mostrar FPS (F3)
settings-tilt-with-mouse = Inclinar con clic derecho
settings-house-ads = Anuncios
settings-ghost = Fantasma
settings-ui-scale = Escala de interfaz
settings-reduced-motion = Movimiento reducido
settings-captions = Subtítulos
settings-high-contrast = HUD de alto contraste
settings-field-of-view = Campo de visión
settings-chase-distance = Distancia de cámara
settings-pad = Mando
settings-no-pad = Ningún mando
settings-left-deadzone = Zona muerta stick izq.
settings-left-sensitivity = Sensibilidad stick izq.
settings-right-deadzone = Zona muerta stick der.
settings-right-sensitivity = Sensibilidad stick der.
settings-invert-climb = Invertir subir / picar
settings-pad-mappings = { $count ->
        [one] { $count } perfil de mando cargado
       *[other] { $count } perfiles de mando cargados
    }

## the Controls page: the column heads, the buttons and the notes under the list
controls-action = Acción
settings-slot-key-1 = Tecla 1
settings-slot-key-2 = Tecla 2
settings-slot-pad-1 = Mando 1
settings-slot-pad-2 = Mando 2
controls-reset = Reset
controls-reset-all = Resetear todo
controls-all-reset = Todas las acciones vuelven a sus controles iniciales
controls-action-reset = { $action } vuelve a sus controles iniciales
controls-not-changed = Sin cambios
controls-not-changed-because = Sin cambios: { $why }
controls-press-key = Pulsa tecla… { $seconds }
controls-press-button = Pulsa botón… { $seconds }

## the actions, as the Controls page and the help name them
action-steer-left = Girar izquierda
action-steer-right = Girar derecha
action-climb = Subir
action-dive = Picar
action-lift-up = LIFT arriba
action-lift-down = LIFT abajo
action-air-brake = Aerofreno
action-gas = Acelerador
action-brake = Freno
action-gear = Marcha
action-horn = Bocina
action-camera = Cámara
action-left-indicator = Intermitente izq.
action-right-indicator = Intermitente der.
action-hazard-lights = Emergencia
action-pause = Pausa
action-restart = Repetir
action-menu-up = Menú arriba
action-menu-down = Menú abajo
action-menu-left = Menú izquierda
action-menu-right = Menú derecha
action-accept = Aceptar
action-back = Atrás
action-screenshot = Captura
action-save-replay = Guardar replay

## the help overlay (F1): the lines of content/settings.json ("host.help") in order, then what each shortcut key does
help-line-1 = Controles
help-line-2 = Ratón: pulsa los botones en pantalla, arrastra los deslizadores (el LIFT se queda donde lo dejes) y el joystick en pantalla
help-line-3 = W A S D, flechas o stick izquierdo: girar y volar
help-line-4 = Shift o Page Up / Ctrl o Page Down: subir / bajar el LIFT (mando: RB / LB)
help-line-5 = Space o mando A: aerofreno
help-line-6 = F9: guarda la partida como replay; al verlo (--replay FILE), mantén Tab para acelerar, otra tecla o un clic toma el control
help-controls = Controles
help-tilt = Inclinación
help-tilt-mouse = mantén el botón derecho del ratón y mueve el ratón, o usa el stick derecho
help-tilt-stick = el stick derecho (inclinar con el ratón está desactivado en Ajustes)
help-menus = Menús
help-menus-how = flechas, cruceta o stick izquierdo mueven el foco; Enter o mando A pulsa; mando B es Escape
help-f-keys = esta ayuda / ajustes / FPS
help-fullscreen-keys = F11 o Alt+Enter
help-fullscreen = pantalla completa y vuelta
help-screenshot = captura / consola de registro (Page Up / Page Down para desplazar)
help-key-escape = pausa / seguir, cerrar una ventana, atrás en un menú, ventana de salida en el menú principal
help-key-return = OK, elegir control por botones, siguiente nivel, confirmar salida, cerrar un aviso de bloqueo, jugar, Carrera, nivel 1, jugar en la tienda, seguir tras un choque
help-key-t = elegir control por inclinación
help-key-r = repetir el nivel
help-key-m = menú principal (ventanas de pausa o final)
help-key-w = acelerador (también Up)
help-key-up-arrow = acelerador
help-key-s = freno (también Down)
help-key-down-arrow = freno
help-key-g = marcha: adelante / atrás
help-key-h = bocina (mantener)
help-key-c = cambiar cámara
help-key-q = intermitente izquierdo
help-key-e = intermitente derecho
help-key-x = luces de emergencia
help-key-f = radio: siguiente canción; Libre en la pantalla de modo

## notices of the window
notice-replay-saved = Replay guardado: replays/{ $file }
replay-band = REPLAY   mantén Tab: más rápido   otra tecla o un clic: tomar el control
replay-band-fast = REPLAY x4   suelta Tab para el ritmo grabado

## the house ads: the tips, and the words around them (AdOverlay)
ad-tip-title = Consejo de Ringway
ad-shop-title = En la tienda
ad-1-line-1 = Vuela a través de cada anillo estrella
ad-1-line-2 = antes de que acabe el tiempo.
ad-2-line-1 = Aparca en una plaza marcada y espera:
ad-2-line-2 = cada pasajero que sube paga 500.
ad-3-line-1 = Gasta tu dinero en un bus nuevo
ad-3-line-2 = en la tienda de vehículos.
ad-4-line-1 = Aléjate de los edificios:
ad-4-line-2 = un roce termina el vuelo.
ad-5-line-1 = Los coches del tráfico paran
ad-5-line-2 = cuando tu bus está delante.
ad-6-line-1 = Un bus que compras es tuyo:
ad-6-line-2 = elígelo cuando quieras.
ad-7-line-1 = Inclinar o botones: elige tu control
ad-7-line-2 = al empezar cada nivel.
ad-house-ad = Anuncio propio de Ringway
ad-ends-in = Termina en { $seconds } s
ad-skip = Saltar
ad-skip-in = Saltar en { $seconds }
