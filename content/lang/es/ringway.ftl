# es: the game's words (ringway-messages translations writes this file from the English one)

mainmenu-play = JUGAR
