# The game's words in pt-BR, written by `ringway-messages translations` from the English file
# (content/lang/en/ringway.ftl) and the translations' tables; a message left out here shows in English.

# ---- the labels of the scenes and prefabs: `ringway-messages labels` writes this part ----

## gameplay
gameplay-parking-bar = PARADA
gameplay-title = OBJETIVO
gameplay-ok = OK
gameplay-level-complete-dialog-title = FASE CONCLUÍDA
gameplay-next-level = PRÓXIMA FASE
gameplay-main-menu = MENU
gameplay-level-failed-dialog-title = VOCÊ FALHOU
gameplay-message = Tente de novo!
gameplay-restart = REPETIR
gameplay-crashed-dialog-title = BATEU!
gameplay-crashed-dialog-message = Assistir a um vídeo para continuar?
gameplay-watch-video = CONTINUAR
gameplay-give-up = DESISTIR

## levelselection
levelselection-title = ESCOLHA UMA FASE
levelselection-back = VOLTAR
levelselection-panel-title = BLOQUEADO
levelselection-panel-message = Conclua a fase anterior para liberar esta.
levelselection-ok = OK

## mainmenu
mainmenu-title = RINGWAY
mainmenu-tagline = pilote o ônibus pelos anéis estrela
mainmenu-play = JOGAR
mainmenu-rate = AVALIE
mainmenu-more-apps = MAIS JOGOS
mainmenu-exit = SAIR
mainmenu-settings = OPÇÕES
mainmenu-version = Esc: sair   F1: ajuda   F2: opções
mainmenu-splash-tagline = Voe. Dirija. Estacione. Fature.
mainmenu-hint = carregando...
mainmenu-panel-title = SAIR?
mainmenu-panel-message = Quer mesmo sair do Ringway?
mainmenu-yes = SIM
mainmenu-no = NÃO

## modeselection
modeselection-title = ESCOLHA UM MODO
modeselection-career = CARREIRA
modeselection-info = 15 fases: voe pelos anéis estrela antes que o tempo acabe
modeselection-free = LIVRE
modeselection-free-info = Sem relógio: voe como quiser até 55 anéis
modeselection-back = VOLTAR

## shop
shop-title = ESCOLHA UM VEÍCULO
shop-speed-caption = VEL. MÁX.
shop-lift-caption = LIFT
shop-handling-caption = CONTROLE
shop-price-caption = PREÇO
shop-vehicle-lock = BLOQUEADO
shop-buy = COMPRAR
shop-back = VOLTAR
shop-play = JOGAR
shop-panel-title = BLOQUEADO
shop-panel-message = Compre este veículo para dirigi-lo.
shop-ok = OK

## controlshint
controlshint-title = COMO VOAR
controlshint-take-off = 2. O ônibus acelera, decola acima de 70 km/h e sobe sozinho
controlshint-rings = A seta sobre o ônibus aponta para o próximo anel estrela; fique longe das torres
controlshint-close = qualquer tecla ou clique fecha isto e o relógio começa

## drivecontrols
drivecontrols-brake = FREIO
drivecontrols-race = VAI
drivecontrols-throttle = LIFT
drivecontrols-restart = REPETIR
drivecontrols-camera-switch = CÂM
drivecontrols-horn = BUZINA
drivecontrols-radio = RÁDIO
drivecontrols-joystick = analógico esquerdo
drivecontrols-title = Escolha seus controles
drivecontrols-tilt = Inclinar (mouse dir. / analógico dir.)
drivecontrols-buttons = Botões
drivecontrols-panel-title = Pausado
drivecontrols-resume = Continuar
drivecontrols-panel-restart = Repetir
drivecontrols-main-menu = Menu

## levelresult
levelresult-new-best = RECORDE!
levelresult-rings = ANÉIS
levelresult-time = TEMPO
levelresult-cash = GANHO

## loadingpanel
loadingpanel-loading = CARREGANDO...
loadingpanel-hint = Voe pelos anéis estrela antes que o tempo acabe

# ---- end of the labels ----

# ---- the words the game scripts write ----

## the flying hint's steps that name the player's controls (ControlName): the game's own keys, and with the keys put in
controlshint-lift = 1. Suba o LIFT: arraste o botão para cima (ele fica lá) ou segure Shift / Page Up
controlshint-lift-keys = 1. Suba o LIFT: arraste o botão para cima (ele fica lá) ou segure { $keys }
controlshint-steer = 3. Vá até os anéis: W S subir e mergulhar, A D virar (setas e joystick também)
controlshint-steer-keys = 3. Vá até os anéis: { $climb } { $dive } subir e mergulhar, { $left } { $right } virar

## the objective of a level (LevelManager)
objective-rings = { $rings ->
        [one] Pegue { $rings } ANEL ESTRELA para concluir a fase!
       *[other] Pegue { $rings } ANÉIS ESTRELA para concluir a fase!
    }
objective-free = Voe livre e pegue estrelas!

## medals, the medal clock of the HUD and the level's result (MedalBadge, MedalClock, LevelResult)
medal-gold = OURO
medal-silver = PRATA
medal-bronze = BRONZE
medal-none = SEM MEDALHA
# the next medal the run can still earn and the time to beat for it
medal-next-gold = OURO { $time }
medal-next-silver = PRATA { $time }
medal-next-bronze = BRONZE { $time }
result-best = RECORDE { $time }
result-no-best = AINDA SEM RECORDE

## the crashed dialog with the house ads off (TextWhenAdsOff)
gameplay-ads-off-continue = Anúncios desligados: continuar de graça?
gameplay-ads-off-watch-video = SEGUIR GRÁTIS

## the parking readout (ParkingGuide); $metres has one decimal, $degrees none
parking-bay = VAGA
parking-in-bay = NA VAGA
parking-on-mark = na marca
parking-past = { $metres } m a mais
parking-to-go = faltam { $metres } m
parking-centred = centralizado
parking-right = { $metres } m à direita
parking-left = { $metres } m à esquerda
parking-straight = reto
parking-nose-right = frente { $degrees }° à direita
parking-nose-left = frente { $degrees }° à esquerda

## the radio's song (RadioSongLabel)
radio-now-playing = Tocando: { $song }

## the shop: the vehicles' names, the owned mark and the toast (VehicleFigures, VehicleCard, ShopMessage)
vehicle-city-bus = ÔNIBUS URBANO
vehicle-saloon = SEDÃ
vehicle-taxi = TÁXI
vehicle-van = VAN
vehicle-coach = ÔNIBUS DE VIAGEM
shop-owned = COMPRADO
shop-need-cash-title = FALTA DINHEIRO
shop-need-cash = Faltam ${ $missing } para { $name }
shop-buy-first-title = BLOQUEADO
shop-buy-first = Compre { $name } primeiro para jogar

## captions of the sounds (content/captions.json)
caption-crash = Batida!
caption-ring = Anel
caption-horn = Buzina
caption-cheer = Passageiros comemoram
caption-indicator = Pisca

# ---- the window's own words ----

## the settings screen
settings-title = Opções
settings-close = Fechar
settings-page-general = Geral
settings-page-controls = Controles
settings-page-gamepad = Gamepad
settings-page-display = Tela
settings-on = sim
settings-off = não
settings-language = Idioma
settings-master-volume = Volume geral
settings-music-volume = Volume da música
settings-effects-volume = Volume dos efeitos
settings-fullscreen = Tela cheia
settings-vsync = Sincronização vertical
settings-show-fps = Mostrar FPS (F3)
settings-tilt-with-mouse = Inclinar com clique direito
settings-house-ads = Anúncios
settings-ghost = Fantasma
settings-ui-scale = Escala da interface
settings-reduced-motion = Movimento reduzido
settings-captions = Legendas
settings-high-contrast = HUD de alto contraste
settings-field-of-view = Campo de visão
settings-chase-distance = Distância da câmera
settings-pad = Gamepad
settings-no-pad = Nenhum gamepad
settings-left-deadzone = Zona morta analóg. E
settings-left-sensitivity = Sensib. analóg. E
settings-right-deadzone = Zona morta analóg. D
settings-right-sensitivity = Sensib. analóg. D
settings-invert-climb = Inverter subir / mergulhar
settings-pad-mappings = { $count ->
        [one] { $count } mapeamento de gamepad carregado
       *[other] { $count } mapeamentos de gamepad carregados
    }

## the Controls page: the column heads, the buttons and the notes under the list
controls-action = Ação
settings-slot-key-1 = Tecla 1
settings-slot-key-2 = Tecla 2
settings-slot-pad-1 = Pad 1
settings-slot-pad-2 = Pad 2
controls-reset = Padrão
controls-reset-all = Tudo padrão
controls-all-reset = Todas as ações voltaram ao padrão
controls-action-reset = { $action } voltou ao padrão
controls-not-changed = Sem mudança
controls-not-changed-because = Sem mudança: { $why }
controls-press-key = Tecla… { $seconds }
controls-press-button = Botão… { $seconds }

## the actions, as the Controls page and the help name them
action-steer-left = Virar à esquerda
action-steer-right = Virar à direita
action-climb = Subir
action-dive = Mergulhar
action-lift-up = LIFT para cima
action-lift-down = LIFT para baixo
action-air-brake = Aerofreio
action-gas = Acelerador
action-brake = Freio
action-gear = Marcha
action-horn = Buzina
action-camera = Câmera
action-left-indicator = Pisca esquerdo
action-right-indicator = Pisca direito
action-hazard-lights = Pisca-alerta
action-pause = Pausa
action-restart = Repetir
action-menu-up = Menu para cima
action-menu-down = Menu para baixo
action-menu-left = Menu à esquerda
action-menu-right = Menu à direita
action-accept = Confirmar
action-back = Voltar
action-screenshot = Captura de tela
action-save-replay = Salvar replay

## the help overlay (F1): the lines of content/settings.json ("host.help") in order, then what each shortcut key does
help-line-1 = Controles
help-line-2 = Mouse: aperte os botões na tela, arraste os controles deslizantes (o LIFT fica onde você deixar) e o joystick na tela
help-line-3 = W A S D, setas ou analógico esquerdo: guiar e voar
help-line-4 = Shift ou Page Up / Ctrl ou Page Down: subir / baixar o LIFT (gamepad: RB / LB)
help-line-5 = Space ou gamepad A: aerofreio
help-line-6 = F9: salva a corrida como replay; ao assistir (--replay FILE), segure Tab para acelerar, outra tecla ou um clique assume o controle
help-controls = Controles
help-tilt = Inclinação
help-tilt-mouse = segure o botão direito do mouse e mova o mouse, ou use o analógico direito
help-tilt-stick = o analógico direito (inclinar com o mouse está desligado em Opções)
help-menus = Menus
help-menus-how = setas, direcional ou analógico esquerdo movem o foco; Enter ou gamepad A aperta; gamepad B é Escape
help-f-keys = esta ajuda / opções / FPS
help-fullscreen-keys = F11 ou Alt+Enter
help-fullscreen = tela cheia e volta
help-screenshot = captura de tela / console de log (Page Up / Page Down rolam)
help-key-escape = pausa / continuar, fechar um aviso, voltar num menu, aviso de saída no menu principal
help-key-return = OK, escolher controle por botões, próxima fase, confirmar saída, fechar um aviso de bloqueio, jogar, Carreira, fase 1, jogar na loja, continuar após uma batida
help-key-t = escolher controle por inclinação
help-key-r = repetir a fase
help-key-m = menu principal (telas de pausa ou de fim)
help-key-w = acelerador (também Up)
help-key-up-arrow = acelerador
help-key-s = freio (também Down)
help-key-down-arrow = freio
help-key-g = marcha: frente / ré
help-key-h = buzina (segurar)
help-key-c = trocar câmera
help-key-q = pisca esquerdo
help-key-e = pisca direito
help-key-x = pisca-alerta
help-key-f = rádio: próxima música; Livre na tela de modo

## notices of the window
notice-replay-saved = Replay salvo: replays/{ $file }
replay-band = REPLAY   segure Tab: mais rápido   outra tecla ou um clique: assumir
replay-band-fast = REPLAY x4   solte Tab para o ritmo gravado

## the house ads: the tips, and the words around them (AdOverlay)
ad-tip-title = Dica do Ringway
ad-shop-title = Na loja
ad-1-line-1 = Voe por todos os anéis estrela
ad-1-line-2 = antes que o tempo acabe.
ad-2-line-1 = Estacione numa vaga marcada e espere:
ad-2-line-2 = cada passageiro que embarca paga 500.
ad-3-line-1 = Gaste seu dinheiro num ônibus novo
ad-3-line-2 = na loja de veículos.
ad-4-line-1 = Fique longe dos prédios:
ad-4-line-2 = um toque acaba o voo.
ad-5-line-1 = Os carros do trânsito param
ad-5-line-2 = quando seu ônibus está na frente.
ad-6-line-1 = Um ônibus comprado é seu:
ad-6-line-2 = escolha-o quando quiser.
ad-7-line-1 = Inclinar ou botões: escolha seu controle
ad-7-line-2 = no começo de cada fase.
ad-house-ad = Anúncio próprio do Ringway
ad-ends-in = Acaba em { $seconds } s
ad-skip = Pular
ad-skip-in = Pular em { $seconds }
