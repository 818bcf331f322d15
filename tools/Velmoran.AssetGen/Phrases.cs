/*
 * Turns one table of phrases, kept as text in the source, into one JSON file per language. The
 * static initialiser parses the table once into a dictionary from phrase key to an array of texts,
 * where a text's position in the array matches its language's position in the language list. Build
 * then goes through the languages by that same position and takes its column out of each row. This
 * shared index is the only link between a text and its language, so table columns and language
 * entries have to keep the same order. A malformed table raises an exception before Build writes
 * its first file.
 */
using System.Text.Json.Nodes;

namespace Velmoran.AssetGen;

/// <summary>
/// Every phrase of the game in its five languages, one row per phrase, so no language can lack a
/// phrase. Written out as "content/lang/&lt;code&gt;.json". Texts may hold "\n" for a line break.
/// </summary>
public static class Phrases
{
    /// <summary>Language code, the name the game offers it under (as written in that language).</summary>
    public static readonly (string Code, string Name)[] Languages =
        [("en", "English"), ("de", "Deutsch"), ("fr", "Français"), ("es", "Español"), ("ru", "Русский")];

    // key | English | Deutsch | Français | Español | Русский
    private const string Table = """
        language_english | English | English | English | English | English
        language_german | Deutsch | Deutsch | Deutsch | Deutsch | Deutsch
        language_french | Français | Français | Français | Français | Français
        language_spanish | Español | Español | Español | Español | Español
        language_russian | Русский | Русский | Русский | Русский | Русский
        game_title | Velmoran | Velmoran | Velmoran | Velmoran | Велморан
        menu_continue | Continue | Weiter | Continuer | Continuar | Продолжить
        menu_new_game | New game | Neues Spiel | Nouvelle partie | Nueva partida | Новая игра
        menu_levels | Levels | Level | Niveaux | Niveles | Уровни
        menu_settings | Settings | Einstellungen | Paramètres | Ajustes | Настройки
        menu_stats | Stats | Werte | Attributs | Atributos | Характеристики
        menu_skills | Skills | Fähigkeiten | Talents | Habilidades | Умения
        menu_store | Coin store | Münzladen | Boutique | Tienda | Магазин монет
        menu_quit | Quit | Beenden | Quitter | Salir | Выход
        menu_back | Back | Zurück | Retour | Atrás | Назад
        menu_save | Save | Speichern | Sauvegarder | Guardar | Сохранить
        menu_erase | Erase progress | Fortschritt löschen | Effacer la progression | Borrar progreso | Стереть прогресс
        menu_main | Main menu | Hauptmenü | Menu principal | Menú principal | Главное меню
        difficulty_title | Choose your path | Wähle deinen Weg | Choisis ta voie | Elige tu camino | Выбери свой путь
        difficulty_easy | Wanderer (easy) | Wanderer (leicht) | Voyageur (facile) | Viajero (fácil) | Странник (легко)
        difficulty_normal | Torch-bearer (normal) | Fackelträger (normal) | Porte-flambeau (normal) | Portador de la antorcha (normal) | Факелоносец (обычно)
        dialog_yes | Yes | Ja | Oui | Sí | Да
        dialog_no | No | Nein | Non | No | Нет
        dialog_ok | OK | OK | OK | Vale | ОК
        dialog_cancel | Cancel | Abbrechen | Annuler | Cancelar | Отмена
        dialog_close | Close | Schließen | Fermer | Cerrar | Закрыть
        dialog_new_game | Start a new game?\nYour saved progress will be lost. | Ein neues Spiel beginnen?\nDein gespeicherter Fortschritt geht verloren. | Commencer une nouvelle partie ?\nTa progression sera perdue. | ¿Empezar una nueva partida?\nSe perderá tu progreso guardado. | Начать новую игру?\nСохранённый прогресс будет потерян.
        dialog_quit | Leave Velmoran? | Velmoran verlassen? | Quitter Velmoran ? | ¿Salir de Velmoran? | Покинуть Велморан?
        pause_title | Paused | Pause | Pause | Pausa | Пауза
        pause_resume | Resume | Fortsetzen | Reprendre | Reanudar | Продолжить
        pause_restart | Restart level | Level neu starten | Recommencer le niveau | Reiniciar nivel | Начать уровень заново
        death_title | Your torch has gone out | Deine Fackel ist erloschen | Ta torche s'est éteinte | Tu antorcha se ha apagado | Твой факел погас
        death_revive | Watch a video to rise again | Video ansehen und wieder aufstehen | Regarde une vidéo pour te relever | Mira un vídeo para levantarte | Посмотри видео, чтобы восстать
        death_retry | Try again | Noch einmal | Réessayer | Reintentar | Ещё раз
        level_unavailable_title | The way is shut | Der Weg ist versperrt | Le chemin est fermé | El camino está cerrado | Путь закрыт
        level_unavailable | This level could not be loaded:\nits map is missing or damaged. | Dieses Level konnte nicht geladen werden:\nseine Karte fehlt oder ist beschädigt. | Ce niveau n'a pas pu être chargé :\nsa carte est absente ou abîmée. | No se pudo cargar este nivel:\nsu mapa falta o está dañado. | Не удалось загрузить уровень:\nего карта пропала или повреждена.
        advert_title | Video | Video | Vidéo | Vídeo | Видео
        results_title | Level complete | Level geschafft | Niveau terminé | Nivel completado | Уровень пройден
        results_coins | Coins found | Gefundene Münzen | Pièces trouvées | Monedas encontradas | Найдено монет
        results_torches | Torches lit | Entzündete Fackeln | Torches allumées | Antorchas encendidas | Зажжено факелов
        results_total | Coins in the bank | Münzen im Beutel | Pièces en réserve | Monedas guardadas | Монет в запасе
        results_next | Next level | Nächstes Level | Niveau suivant | Siguiente nivel | Дальше
        results_reward | Watch a video for 5 coins | Video ansehen für 5 Münzen | Regarde une vidéo pour 5 pièces | Mira un vídeo y gana 5 monedas | Посмотри видео и получи 5 монет
        levels_title | Choose a level | Wähle ein Level | Choisis un niveau | Elige un nivel | Выбери уровень
        levels_locked | Locked | Gesperrt | Verrouillé | Bloqueado | Закрыто
        stage_1 | The Deep Caves | Die tiefen Höhlen | Les cavernes profondes | Las cuevas profundas | Глубокие пещеры
        stage_2 | The Whispering Forest | Der flüsternde Wald | La forêt murmurante | El bosque susurrante | Шепчущий лес
        stage_3 | Castle Velmoran | Burg Velmoran | Le château de Velmoran | El castillo de Velmoran | Замок Велморан
        stage_unlock | Open the stage | Abschnitt öffnen | Ouvrir la région | Abrir la región | Открыть этап
        stage_torches_needed | Torches needed | Benötigte Fackeln | Torches nécessaires | Antorchas necesarias | Нужно факелов
        stage_torches_lit | Torches lit so far | Bisher entzündet | Allumées jusqu'ici | Encendidas hasta ahora | Зажжено пока
        shop_title | Trader | Händler | Marchand | Mercader | Торговец
        shop_greeting | Light for the road? Potions, fresh from the brew. | Licht für den Weg? Tränke, frisch gebraut. | De la lumière pour la route ? Des potions toutes fraîches. | ¿Luz para el camino? Pociones recién hechas. | Свет в дорогу? Зелья, только что сварены.
        shop_health_potion | Health potion | Heiltrank | Potion de soin | Poción de salud | Зелье здоровья
        shop_mana_potion | Fire potion | Feuertrank | Potion de feu | Poción de fuego | Зелье огня
        shop_buy | Buy | Kaufen | Acheter | Comprar | Купить
        shop_not_enough | Not enough coins | Nicht genug Münzen | Pas assez de pièces | No tienes monedas suficientes | Недостаточно монет
        store_title | Coin store | Münzladen | Boutique de pièces | Tienda de monedas | Магазин монет
        store_pack | A pouch of 400 coins | Ein Beutel mit 400 Münzen | Une bourse de 400 pièces | Una bolsa de 400 monedas | Мешочек на 400 монет
        store_thanks | Thank you! 400 coins added. | Danke! 400 Münzen erhalten. | Merci ! 400 pièces ajoutées. | ¡Gracias! Has recibido 400 monedas. | Спасибо! Получено 400 монет.
        store_failed | The purchase did not go through. | Der Kauf ist fehlgeschlagen. | L'achat n'a pas abouti. | La compra no se ha completado. | Покупка не удалась.
        stats_title | Stats | Werte | Attributs | Atributos | Характеристики
        stats_strength | Strength | Stärke | Force | Fuerza | Сила
        stats_agility | Agility | Gewandtheit | Agilité | Agilidad | Ловкость
        stats_health | Health | Leben | Vie | Salud | Здоровье
        stats_attack | Attack | Angriff | Attaque | Ataque | Атака
        stats_attack_speed | Attack speed | Angriffstempo | Vitesse d'attaque | Velocidad de ataque | Скорость атаки
        stats_speed | Speed | Tempo | Vitesse | Velocidad | Скорость
        stats_coins | Coins | Münzen | Pièces | Monedas | Монеты
        stats_hero | Hero | Held | Héros | Héroe | Герой
        stats_level | Level | Stufe | Niveau | Nivel | Уровень
        stats_upgrade | Upgrade | Verbessern | Améliorer | Mejorar | Улучшить
        stats_max | Max | Max | Max | Máx | Макс
        skills_title | Skills | Fähigkeiten | Talents | Habilidades | Умения
        skills_unlock | Learn | Lernen | Apprendre | Aprender | Изучить
        skills_unlocked | Learned | Gelernt | Appris | Aprendida | Изучено
        skill_see_enemies_hp | See enemies' health | Feindesleben sehen | Voir la vie des ennemis | Ver la salud enemiga | Здоровье врагов
        skill_see_enemies_hp_info | A wounded enemy shows its health bar. | Verwundete Feinde zeigen ihr Leben. | Un ennemi blessé montre sa vie. | Los enemigos heridos muestran su salud. | Раненый враг показывает здоровье.
        skill_destroy_item_hit | One hit destroys | Ein Schlag zerstört | Un coup détruit | Un golpe destruye | Один удар ломает
        skill_destroy_item_hit_info | Crates and jars break at the first blow. | Kisten und Krüge zerbrechen beim ersten Schlag. | Caisses et jarres cèdent au premier coup. | Cajas y jarras se rompen al primer golpe. | Ящики и кувшины ломаются с первого удара.
        skill_crit_chance | Critical strike | Kritischer Treffer | Coup critique | Golpe crítico | Критический удар
        skill_crit_chance_info | Some sword hits deal one and a half times the damage. | Manche Hiebe richten anderthalbfachen Schaden an. | Certains coups d'épée font une fois et demie les dégâts. | Algunos tajos causan una vez y media el daño. | Некоторые удары мечом наносят полуторный урон.
        skill_evade_chance | Evasion | Ausweichen | Esquive | Esquiva | Уклонение
        skill_evade_chance_info | Now and then a blow misses you. | Ab und zu verfehlt dich ein Schlag. | De temps en temps, un coup te manque. | De vez en cuando un golpe falla. | Иногда удар проходит мимо.
        skill_drop_chance | Treasure hunter | Schatzsucher | Chasseur de trésors | Cazatesoros | Охотник за сокровищами
        skill_drop_chance_info | Enemies and items drop more often. | Feinde und Dinge lassen öfter etwas fallen. | Ennemis et objets laissent plus souvent du butin. | Enemigos y objetos sueltan botín más a menudo. | Враги и предметы чаще оставляют добычу.
        skill_torch_regen | Torch warmth | Fackelwärme | Chaleur du flambeau | Calor de la antorcha | Тепло факела
        skill_torch_regen_info | Lighting a torch nearby heals you. | Eine Fackel in der Nähe zu entzünden heilt dich. | Allumer une torche proche te soigne. | Encender una antorcha cercana te cura. | Зажжённый рядом факел лечит тебя.
        skill_trap_delay | Trap sense | Fallengespür | Instinct des pièges | Instinto de trampas | Чутьё ловушек
        skill_trap_delay_info | Traps strike a little later. | Fallen schlagen etwas später zu. | Les pièges frappent un peu plus tard. | Las trampas golpean algo más tarde. | Ловушки срабатывают чуть позже.
        skill_no_freeze | Warm blood | Warmes Blut | Sang chaud | Sangre caliente | Горячая кровь
        skill_no_freeze_info | Frost can no longer slow you. | Frost kann dich nicht mehr bremsen. | Le gel ne te ralentit plus. | La escarcha ya no te frena. | Мороз больше не замедляет тебя.
        settings_title | Settings | Einstellungen | Paramètres | Ajustes | Настройки
        settings_music | Music | Musik | Musique | Música | Музыка
        settings_effects | Effects | Effekte | Effets | Efectos | Эффекты
        settings_controls_size | Button size | Tastengröße | Taille des boutons | Tamaño de botones | Размер кнопок
        settings_language | Language | Sprache | Langue | Idioma | Язык
        settings_controls | Move the buttons | Tasten verschieben | Déplacer les boutons | Mover los botones | Переместить кнопки
        settings_controls_hint | Drag a button to where your thumb likes it. | Zieh eine Taste dorthin, wo dein Daumen sie mag. | Fais glisser un bouton là où ton pouce le veut. | Arrastra un botón adonde tu pulgar lo prefiera. | Перетащи кнопку туда, где её удобно нажимать.
        settings_save | Save | Speichern | Enregistrer | Guardar | Сохранить
        settings_cancel | Cancel | Abbrechen | Annuler | Cancelar | Отмена
        settings_reset | Reset | Zurücksetzen | Réinitialiser | Restablecer | Сбросить
        settings_keys | Keys | Tasten | Touches | Teclas | Клавиши
        keys_title | Keys and buttons | Tasten und Knöpfe | Touches et boutons | Teclas y botones | Клавиши и кнопки
        keys_keyboard | Keyboard | Tastatur | Clavier | Teclado | Клавиатура
        keys_gamepad | Gamepad | Gamepad | Manette | Mando | Геймпад
        action_moveleft | Move left | Nach links | Aller à gauche | Izquierda | Влево
        action_moveright | Move right | Nach rechts | Aller à droite | Derecha | Вправо
        action_jump | Jump | Springen | Sauter | Saltar | Прыжок
        action_attack | Attack | Angriff | Attaque | Atacar | Атака
        action_skill | Fire skill | Feuerzauber | Sort de feu | Fuego | Огонь
        action_action | Use | Benutzen | Utiliser | Usar | Действие
        action_healthpotion | Health potion | Heiltrank | Potion de soin | Poción de salud | Зелье здоровья
        action_manapotion | Mana potion | Manatrank | Potion de mana | Poción de maná | Зелье маны
        action_back | Pause / back | Pause / zurück | Pause / retour | Pausa / atrás | Пауза / назад
        action_confirm | Menu confirm | Menü: wählen | Menu : valider | Menú: aceptar | Меню: выбор
        keys_press_key | Press a key | Taste drücken | Une touche… | Pulsa tecla | Нажми…
        keys_press_button | Press a button | Knopf drücken | Un bouton… | Pulsa botón | Нажми…
        keys_swapped | {0} now uses {1} | {0} nutzt jetzt {1} | {0} passe sur {1} | {0} pasa a {1} | {0} теперь: {1}
        keys_refused | That key is taken and cannot be swapped | Diese Taste ist belegt und lässt sich nicht tauschen | Cette touche est prise et ne peut pas être échangée | Esa tecla está ocupada y no se puede cambiar | Эта клавиша занята, обмен невозможен
        keys_camera_shake | Camera shake | Kamerawackeln | Secousses | Temblor | Тряска
        shake_off | Off | Aus | Non | No | Выкл.
        shake_half | Half | Halb | Moitié | Mitad | Половина
        shake_full | Full | Voll | Pleines | Completo | Полная
        keys_mute_unfocused | Mute in background | Im Hintergrund stumm | Muet en arrière-plan | Mudo en segundo plano | Тихо в фоне
        option_on | On | An | Oui | Sí | Вкл.
        option_off | Off | Aus | Non | No | Выкл.
        key_Space | Space | Leertaste | Espace | Espacio | Пробел
        key_LeftShift | Left Shift | Linke Umschalttaste | Maj gauche | Mayús izquierda | Левый Shift
        key_RightShift | Right Shift | Rechte Umschalttaste | Maj droite | Mayús derecha | Правый Shift
        key_LeftControl | Left Ctrl | Linke Strg | Ctrl gauche | Ctrl izquierda | Левый Ctrl
        key_RightControl | Right Ctrl | Rechte Strg | Ctrl droite | Ctrl derecha | Правый Ctrl
        key_LeftAlt | Left Alt | Linke Alt | Alt gauche | Alt izquierda | Левый Alt
        key_Left | Left arrow | Pfeil links | Flèche gauche | Flecha izquierda | Стрелка влево
        key_Right | Right arrow | Pfeil rechts | Flèche droite | Flecha derecha | Стрелка вправо
        key_Up | Up arrow | Pfeil hoch | Flèche haut | Flecha arriba | Стрелка вверх
        key_Down | Down arrow | Pfeil runter | Flèche bas | Flecha abajo | Стрелка вниз
        key_Escape | Escape | Esc | Échap | Esc | Esc
        key_Enter | Enter | Eingabe | Entrée | Intro | Enter
        key_Back | Backspace | Rücktaste | Retour arrière | Retroceso | Backspace
        pad_DPadLeft | D-pad left | Steuerkreuz links | Croix gauche | Cruceta izquierda | Крестовина влево
        pad_DPadRight | D-pad right | Steuerkreuz rechts | Croix droite | Cruceta derecha | Крестовина вправо
        pad_DPadUp | D-pad up | Steuerkreuz hoch | Croix haut | Cruceta arriba | Крестовина вверх
        pad_DPadDown | D-pad down | Steuerkreuz runter | Croix bas | Cruceta abajo | Крестовина вниз
        hud_key_healthpotion | {key:HealthPotion} | {key:HealthPotion} | {key:HealthPotion} | {key:HealthPotion} | {key:HealthPotion}
        hud_key_manapotion | {key:ManaPotion} | {key:ManaPotion} | {key:ManaPotion} | {key:ManaPotion} | {key:ManaPotion}
        hud_key_action | {key:Action} | {key:Action} | {key:Action} | {key:Action} | {key:Action}
        settings_display | Display | Anzeige | Affichage | Pantalla | Экран
        settings_window | Window | Fenster | Fenêtre | Ventana | Окно
        settings_fullscreen | Fullscreen | Vollbild | Plein écran | Pantalla completa | Полный экран
        hud_level | Level | Level | Niveau | Nivel | Уровень
        loading | Loading… | Lädt… | Chargement… | Cargando… | Загрузка…
        advert_not_ready | No video is ready right now. Try again later. | Gerade ist kein Video bereit. Versuch es später. | Aucune vidéo n'est prête. Réessaie plus tard. | No hay ningún vídeo listo. Inténtalo más tarde. | Видео пока нет. Попробуй позже.
        advert_no_connection | No connection. Check your network. | Keine Verbindung. Prüfe dein Netz. | Pas de connexion. Vérifie ton réseau. | Sin conexión. Revisa tu red. | Нет соединения. Проверь сеть.
        advert_skipped | Watch the video to the end to get the reward. | Sieh das Video bis zum Ende, um die Belohnung zu erhalten. | Regarde la vidéo jusqu'au bout pour la récompense. | Mira el vídeo hasta el final para recibir el premio. | Досмотри видео до конца, чтобы получить награду.
        advert_reward | Reward received! | Belohnung erhalten! | Récompense reçue ! | ¡Premio recibido! | Награда получена!
        sign_11_move | Welcome, torch-bearer.\nRun with {key:MoveLeft} and {key:MoveRight}; jump with {key:Jump}, and once more in the air to leap twice. | Willkommen, Fackelträger.\nLauf mit {key:MoveLeft} und {key:MoveRight}; spring mit {key:Jump}, und in der Luft ein zweites Mal. | Bienvenue, porte-flambeau.\nCours avec {key:MoveLeft} et {key:MoveRight} ; saute avec {key:Jump}, et encore une fois en l'air. | Bienvenido, portador de la antorcha.\nCorre con {key:MoveLeft} y {key:MoveRight}; salta con {key:Jump}, y otra vez en el aire. | Добро пожаловать, факелоносец.\nБеги: {key:MoveLeft} и {key:MoveRight}; прыгай: {key:Jump}, а в воздухе ещё раз.
        sign_11_torch | The dark has swallowed these caves.\nStand by a torch and press the action button ({key:Action}) to light it. Every torch you light is remembered. | Die Dunkelheit hat diese Höhlen verschlungen.\nStell dich an eine Fackel und drück die Aktionstaste ({key:Action}), um sie zu entzünden. Jede Fackel zählt. | L'obscurité a englouti ces cavernes.\nPlace-toi près d'une torche et appuie sur le bouton d'action ({key:Action}) pour l'allumer. Chaque torche compte. | La oscuridad ha devorado estas cuevas.\nPonte junto a una antorcha y pulsa el botón de acción ({key:Action}) para encenderla. Cada antorcha cuenta. | Тьма поглотила эти пещеры.\nВстань у факела и нажми кнопку действия ({key:Action}), чтобы зажечь его. Каждый факел на счету.
        sign_11_attack | Strike with your sword: {key:Attack} or the sword button. | Schlag mit dem Schwert zu: {key:Attack} oder die Schwerttaste. | Frappe avec ton épée : {key:Attack} ou le bouton de l'épée. | Ataca con la espada: {key:Attack} o el botón de la espada. | Бей мечом: {key:Attack} или кнопка с мечом.
        sign_title | Notice | Hinweis | Avis | Aviso | Заметка
        sign_11_shop | A trader camps ahead. Stand by him and press the action button ({key:Action}) to buy potions. He takes banked coins: the coins you find are banked when you finish the level. | Vor dir lagert ein Händler. Stell dich zu ihm und drück die Aktionstaste ({key:Action}), um Tränke zu kaufen. Er nimmt nur verwahrte Münzen: Gefundene Münzen werden verwahrt, wenn du das Level beendest. | Un marchand campe plus loin. Place-toi près de lui et appuie sur le bouton d'action ({key:Action}) pour acheter des potions. Il ne prend que les pièces mises de côté : celles que tu trouves le sont à la fin du niveau. | Un mercader acampa más adelante. Ponte a su lado y pulsa el botón de acción ({key:Action}) para comprar pociones. Solo acepta monedas guardadas: las que encuentras se guardan al terminar el nivel. | Впереди стоянка торговца. Встань рядом и нажми кнопку действия ({key:Action}), чтобы купить зелья. Он берёт только отложенные монеты: найденные откладываются, когда ты завершаешь уровень.
        sign_11_end | The banner ahead marks the way out. Walk into it to finish the level: the coins you found are banked and every torch you lit is remembered. | Das Banner vor dir zeigt den Ausgang. Lauf hinein, um das Level zu beenden: Die gefundenen Münzen werden verwahrt und jede entzündete Fackel bleibt gezählt. | La bannière plus loin marque la sortie. Avance jusqu'à elle pour finir le niveau : les pièces trouvées sont mises de côté et chaque torche allumée est retenue. | El estandarte de más adelante marca la salida. Camina hasta él para terminar el nivel: las monedas que encontraste se guardan y cada antorcha encendida queda contada. | Знамя впереди отмечает выход. Дойди до него, чтобы завершить уровень: найденные монеты сохранятся, а каждый зажжённый факел будет засчитан.
        sign_31_castle | Castle Velmoran. The knights here raise their shields against your fire and put it out: close in and use the sword. | Burg Velmoran. Die Ritter hier heben ihre Schilde gegen dein Feuer und löschen es: Geh nah heran und nimm das Schwert. | Château de Velmoran. Ici, les chevaliers lèvent leur bouclier contre ton feu et l'éteignent : approche et sers-toi de l'épée. | Castillo de Velmoran. Aquí los caballeros alzan el escudo contra tu fuego y lo apagan: acércate y usa la espada. | Замок Велморан. Здешние рыцари закрываются щитом от твоего огня и гасят его: подойди ближе и бей мечом.
        sign_12_crates | Crates and jars hide coins. Break them! | In Kisten und Krügen stecken Münzen. Zerschlag sie! | Les caisses et les jarres cachent des pièces. Brise-les ! | Las cajas y jarras esconden monedas. ¡Rómpelas! | В ящиках и кувшинах прячутся монеты. Разбей их!
        sign_22_bandits | Bandits hold the forest road. Once hurt, a bandit leaps at you before he thrusts, and no blow stops the leap: step back, then strike as he lands. | Banditen halten den Waldweg. Verwundet springt ein Bandit dich an, bevor er zusticht, und kein Schlag hält den Sprung auf: Weich zurück und schlag zu, wenn er landet. | Des bandits tiennent la route de la forêt. Blessé, un bandit bondit sur toi avant de frapper, et aucun coup n'arrête son bond : recule, puis frappe quand il atterrit. | Los bandidos dominan el camino del bosque. Herido, un bandido salta hacia ti antes de clavar la lanza y ningún golpe detiene el salto: retrocede y golpea cuando aterrice. | Лесную дорогу держат разбойники. Раненый разбойник прыгает на тебя перед ударом, и прыжок не остановить: отступи и бей, когда он приземлится.
        sign_23_swamps | Bog water slows you down and stings for as long as you wade in it: get through quickly. The black pools are bottomless and swallow whoever falls in: jump them! | Sumpfwasser bremst dich und brennt, solange du darin watest: Komm schnell hindurch. Die schwarzen Tümpel sind grundlos und verschlingen jeden, der hineinfällt: Spring darüber! | L'eau du marais te ralentit et te brûle tant que tu y patauges : traverse vite. Les mares noires sont sans fond et engloutissent qui y tombe : saute par-dessus ! | El agua de la ciénaga te frena y te quema mientras la vadeas: crúzala deprisa. Las charcas negras no tienen fondo y se tragan a quien cae: ¡sáltalas! | Болотная вода замедляет и жжёт, пока ты бредёшь по ней: проходи быстрее. Чёрные омуты бездонны и поглощают любого, кто упадёт: перепрыгивай их!
        sign_24_graves | Old graves keep coins: knock the headstones apart with the sword, and some burst open as you come near. Beware the crypt: disturb it with {key:Action} and its dead climb out of the earth. | Alte Gräber bergen Münzen: Schlag die Grabsteine mit dem Schwert entzwei, manche brechen auf, wenn du näher kommst. Hüte dich vor der Gruft: Störst du sie mit {key:Action}, steigen ihre Toten aus der Erde. | Les vieilles tombes gardent des pièces : brise les stèles à l'épée, certaines s'ouvrent quand tu approches. Prends garde à la crypte : dérange-la avec {key:Action} et ses morts sortent de terre. | Las tumbas viejas guardan monedas: rompe las lápidas con la espada, y algunas revientan al acercarte. Cuidado con la cripta: si la perturbas con {key:Action}, sus muertos salen de la tierra. | Старые могилы хранят монеты: разбей надгробия мечом, а некоторые раскрываются, когда подходишь. Берегись склепа: потревожь его ({key:Action}), и его мертвецы выйдут из земли.
        sign_13_enemies | Something moves in the dark ahead. Strike before it strikes you. | Vor dir regt sich etwas im Dunkeln. Schlag zu, bevor es zuschlägt. | Quelque chose bouge dans l'ombre. Frappe avant d'être frappé. | Algo se mueve en la oscuridad. Golpea antes de que te golpee. | Впереди во тьме что-то шевелится. Ударь первым.
        sign_14_fire | Cast fire with {key:Skill} or the flame button. Gems bring its charges back. | Wirf Feuer mit {key:Skill} oder der Flammentaste. Edelsteine laden es wieder auf. | Lance le feu avec {key:Skill} ou le bouton de flamme. Les gemmes rechargent ses charges. | Lanza fuego con {key:Skill} o el botón de la llama. Las gemas recargan sus cargas. | Мечи огонь: {key:Skill} или кнопка пламени. Самоцветы восстанавливают заряды.
        sign_25_potions | A flask lies ahead. Red potions heal with {key:HealthPotion}, blue ones refill your fire with {key:ManaPotion}; your bag keeps them from level to level. | Vor dir liegt eine Flasche. Rote Tränke heilen mit {key:HealthPotion}, blaue füllen dein Feuer mit {key:ManaPotion} auf; deine Tasche behält sie von Level zu Level. | Une fiole t'attend plus loin. Les potions rouges soignent avec {key:HealthPotion}, les bleues rechargent ton feu avec {key:ManaPotion} ; ton sac les garde d'un niveau à l'autre. | Más adelante hay un frasco. Las pociones rojas curan con {key:HealthPotion} y las azules recargan tu fuego con {key:ManaPotion}; tu bolsa las guarda de un nivel a otro. | Впереди лежит флакон. Красные зелья лечат ({key:HealthPotion}), синие восполняют огонь ({key:ManaPotion}); сумка хранит их от уровня к уровню.
        sign_25_ghouls | Ghouls haunt these woods. No edge stops one: it drops from its shelf straight down after you. Stand and strike. | In diesen Wäldern spuken Ghule. Keine Kante hält sie auf: Ein Ghul springt dir von seinem Sims aus nach. Bleib stehen und schlag zu. | Des goules hantent ces bois. Aucun bord ne les arrête : une goule saute de sa corniche droit sur toi. Tiens bon et frappe. | Los necrófagos rondan estos bosques. Ningún borde los detiene: saltan de su saliente tras de ti. Aguanta y golpea. | В этих лесах бродят гули. Их не остановит край: гуль спрыгнет с уступа прямо за тобой. Стой и бей.
        sign_15_traps | Mind the spikes. Old stones click underfoot and wake old traps. | Achtung, Stacheln! Alte Steine klicken unter den Füßen und wecken alte Fallen. | Gare aux pics. Les vieilles dalles cliquettent et réveillent les pièges. | Cuidado con los pinchos. Las losas viejas crujen y despiertan trampas. | Берегись шипов. Старые плиты щёлкают под ногами и будят ловушки.
        sign_16_shop | A trader has made camp ahead. Potions heal wounds and restore your fire. | Vor dir lagert ein Händler. Tränke heilen Wunden und geben dir Feuer zurück. | Un marchand campe plus loin. Les potions soignent et rendent ton feu. | Un mercader acampa más adelante. Las pociones curan y devuelven tu fuego. | Впереди стоянка торговца. Зелья лечат раны и возвращают огонь.
        sign_26_plates | Poachers have hidden pressure plates along this path. Step on one and a dart flies: jump over it. A dart that flies high only hits you in the air. | Wilderer haben entlang dieses Pfades Druckplatten versteckt. Trittst du auf eine, fliegt ein Pfeil: Spring darüber. Ein hoch fliegender Pfeil trifft dich nur in der Luft. | Des braconniers ont caché des plaques de pression le long de ce sentier. Marche sur l'une d'elles et une fléchette part : saute par-dessus. Une fléchette qui vole haut ne te touche qu'en plein saut. | Los cazadores furtivos han escondido placas de presión a lo largo de este sendero. Si pisas una, sale volando un dardo: sáltalo. Un dardo que vuela alto solo te alcanza en el aire. | Браконьеры спрятали вдоль этой тропы нажимные плиты. Наступишь на одну — вылетит дротик: перепрыгни его. Дротик, летящий высоко, заденет тебя только в прыжке.
        sign_26_lever | A lever. Stand by it and press the action button ({key:Action}) to pull it: levers work things out of your reach, like the torch sealed in the old watchtower ahead. | Ein Hebel. Stell dich daneben und drück die Aktionstaste ({key:Action}), um ihn zu ziehen: Hebel bewegen Dinge außerhalb deiner Reichweite, etwa die Fackel, die im alten Wachturm vor dir eingemauert ist. | Un levier. Place-toi à côté et appuie sur le bouton d'action ({key:Action}) pour le tirer : les leviers actionnent ce qui est hors de ta portée, comme la torche murée dans la vieille tour de guet, plus loin. | Una palanca. Ponte a su lado y pulsa el botón de acción ({key:Action}) para tirar de ella: las palancas mueven cosas fuera de tu alcance, como la antorcha tapiada en la vieja atalaya de más adelante. | Рычаг. Встань рядом и нажми кнопку действия ({key:Action}), чтобы потянуть его: рычаги приводят в действие то, до чего тебе не дотянуться, — например, факел, замурованный в старой сторожевой башне впереди.
        sign_27_axes | Axes swing in the passage under the hill. Wait until a blade swings up and away, then run beneath it. | Im Gang unter dem Hügel schwingen Äxte. Warte, bis eine Klinge hoch und fort schwingt, dann lauf darunter durch. | Des haches se balancent dans le passage sous la colline. Attends qu'une lame remonte et s'éloigne, puis passe dessous. | En el paso bajo la colina se balancean hachas. Espera a que la hoja suba y se aleje, y corre por debajo. | В проходе под холмом качаются топоры. Дождись, пока лезвие уйдёт вверх и в сторону, и пробеги под ним.
        sign_27_mire | False ground crumbles soon after you land on it, and the mire below drags you down. Keep jumping. | Falscher Boden zerbröckelt kurz nach der Landung, und der Sumpf darunter zieht dich hinab. Spring weiter. | Le faux sol s'effrite peu après ton atterrissage, et le marais en dessous t'aspire. Continue de sauter. | El suelo falso se desmorona poco después de pisarlo, y el pantano de abajo te arrastra. Sigue saltando. | Ложная земля осыпается вскоре после приземления, а трясина под ней затягивает. Не останавливайся.
        sign_28_forest_end | The forest's last stretch: goblins, bandits and the restless dead stand between you and the castle. Not every wall here is solid. | Das letzte Stück des Waldes: Goblins, Banditen und ruhelose Tote stehen zwischen dir und der Burg. Nicht jede Mauer hier ist fest. | Le dernier bout de la forêt : gobelins, bandits et morts sans repos te séparent du château. Tous les murs ici ne sont pas pleins. | El último tramo del bosque: trasgos, bandidos y muertos sin descanso se interponen entre tú y el castillo. No todo muro aquí es sólido. | Последний отрезок леса: гоблины, разбойники и неупокоенные мертвецы стоят между тобой и замком. Не каждая стена здесь прочна.
        sign_17_rocks | The ceiling here is cracked. Do not linger. | Die Decke hier ist rissig. Bleib nicht stehen. | Le plafond est fissuré ici. Ne traîne pas. | El techo está agrietado. No te entretengas. | Свод здесь треснул. Не задерживайся.
        sign_18_exit | The caves end here. The forest waits beyond. | Hier enden die Höhlen. Dahinter wartet der Wald. | Les cavernes s'arrêtent ici. La forêt attend au-delà. | Aquí terminan las cuevas. Más allá espera el bosque. | Здесь пещеры кончаются. Дальше ждёт лес.
        sign_12_enemies | Skeletons walk these caves. Step in close and strike first: a blow stops their swing. | Skelette streifen durch diese Höhlen. Tritt nah heran und schlag zuerst zu: Ein Treffer unterbricht ihren Hieb. | Des squelettes rôdent dans ces cavernes. Approche-toi et frappe le premier : un coup interrompt leur attaque. | Los esqueletos recorren estas cuevas. Acércate y golpea primero: un golpe detiene su ataque. | По этим пещерам бродят скелеты. Подойди ближе и бей первым: удар сбивает их замах.
        sign_32_frost | Frost knights guard these halls. Their ice blade freezes you: you run slower and recover later for a while. Strike first, or jump over them. | Frostritter bewachen diese Hallen. Ihre Eisklinge lässt dich erstarren: Eine Weile läufst du langsamer und erholst dich später. Schlag zuerst zu oder spring über sie hinweg. | Des chevaliers du givre gardent ces salles. Leur lame de glace te gèle : un moment, tu cours plus lentement et tu te remets plus tard. Frappe le premier, ou saute par-dessus. | Los caballeros de escarcha guardan estas salas. Su hoja de hielo te congela: durante un rato corres más despacio y te recuperas más tarde. Golpea primero o salta por encima. | Эти залы стерегут ледяные рыцари. Их ледяной клинок замораживает: какое-то время ты бежишь медленнее и дольше приходишь в себя. Бей первым или перепрыгни их.
        sign_33_saws | Saws turn in the floors and halls here. Each rests a moment, then cuts for longer: jump over the pits, and slip past the others while they rest. | Hier drehen sich Sägen in Böden und Gängen. Jede ruht kurz und schneidet dann länger: Spring über die Gruben und husch an den anderen vorbei, solange sie ruhen. | Ici, des scies tournent dans les sols et les couloirs. Chacune se repose un instant, puis coupe plus longtemps : saute par-dessus les fosses et faufile-toi devant les autres pendant leur repos. | Aquí giran sierras en suelos y pasillos. Cada una descansa un momento y luego corta más tiempo: salta sobre los fosos y pasa junto a las demás mientras descansan. | Здесь в полах и проходах крутятся пилы. Каждая миг отдыхает, а потом режет дольше: перепрыгивай ямы, а мимо остальных проскальзывай, пока они стоят.
        sign_34_mages | Fire mages keep their distance and cast fireballs along the ground. Jump over the flames and close in, or answer with your own fire ({key:Skill}). | Feuermagier halten Abstand und schleudern Feuerbälle über den Boden. Spring über die Flammen und rück näher, oder antworte mit eigenem Feuer ({key:Skill}). | Les mages de feu gardent leurs distances et lancent des boules de feu au ras du sol. Saute par-dessus les flammes et approche, ou réponds par ton propre feu ({key:Skill}). | Los magos de fuego guardan la distancia y lanzan bolas de fuego a ras de suelo. Salta sobre las llamas y acércate, o responde con tu propio fuego ({key:Skill}). | Огненные маги держатся на расстоянии и пускают огненные шары по земле. Перепрыгивай пламя и подходи ближе или отвечай своим огнём ({key:Skill}).
        sign_36_spikes | Spikes lie in the floors ahead. They rise a moment after a foot touches them: jump over them. | In den Böden vor dir liegen Stacheln. Sie fahren kurz nach dem ersten Schritt darauf hoch: Spring über sie hinweg. | Des pointes se cachent dans les sols plus loin. Elles jaillissent un instant après qu'un pied les touche : saute par-dessus. | Hay pinchos en los suelos más adelante. Salen un momento después de que un pie los toque: salta por encima. | Впереди в полу спрятаны шипы. Они выскакивают через миг после того, как на них наступишь: перепрыгивай их.
        sign_36_quake | The hall below has a cracked ceiling. Use this quake stone ({key:Action}) and its rocks come down one by one on whoever walks beneath. Stand clear. | Die Halle unten hat eine rissige Decke. Benutze diesen Bebenstein ({key:Action}), und ihre Felsen stürzen einer nach dem anderen auf jeden, der darunter geht. Bleib selbst auf Abstand. | La salle en contrebas a un plafond fissuré. Utilise cette pierre de séisme ({key:Action}) et ses rochers tombent un à un sur quiconque passe dessous. Reste à l'écart. | La sala de abajo tiene el techo agrietado. Usa esta piedra del temblor ({key:Action}) y sus rocas caerán una a una sobre quien camine debajo. Mantente lejos. | У зала внизу треснувший потолок. Используй этот камень землетрясения ({key:Action}), и камни один за другим обрушатся на всех, кто под ними. Держись в стороне.
        sign_14_troll | A troll walks the pit below. Cross on the ledges, or go down and face its club: its slam shakes acid from the roof. | Unten in der Grube geht ein Troll. Spring über die Vorsprünge oder stell dich seiner Keule: Ihr Schlag schüttelt Säure von der Decke. | Un troll arpente la fosse en contrebas. Traverse par les corniches, ou descends affronter sa massue : son coup fait tomber de l'acide du plafond. | Un trol recorre el foso de abajo. Cruza por las cornisas o baja a enfrentar su garrote: su golpe hace caer ácido del techo. | Внизу в яме бродит тролль. Пройди по уступам или спустись к его дубине: от её удара с потолка капает кислота.
        sign_15_climb | The shaft goes up and up. Jump twice to reach each ledge, and look for rooms off the climb. | Der Schacht führt weit hinauf. Spring zweimal, um jeden Vorsprung zu erreichen, und halte Ausschau nach Räumen abseits des Aufstiegs. | Le puits monte sans fin. Saute deux fois pour atteindre chaque corniche, et cherche les salles le long de la montée. | El pozo sube y sube. Salta dos veces para alcanzar cada cornisa y busca salas a los lados de la subida. | Шахта уходит вверх. Прыгай дважды, чтобы достать до каждого уступа, и ищи комнаты по пути.
        sign_35_blocks | Stone blocks hang over the guard's chamber. Pull the lever to drop them on him, but never stand beneath one. | Über der Kammer der Wache hängen Steinblöcke. Zieh den Hebel, damit sie auf ihn fallen, aber stell dich nie unter einen. | Des blocs de pierre pendent au-dessus de la salle du garde. Tire le levier pour les faire tomber sur lui, mais ne te tiens jamais dessous. | Sobre la sala del guardia cuelgan bloques de piedra. Tira de la palanca para dejarlos caer sobre él, pero nunca te quedes debajo. | Над комнатой стражника висят каменные блоки. Потяни рычаг, чтобы обрушить их на него, но сам под ними не стой.
        sign_35_plate | More blocks hang ahead, and a plate in the floor lets them go. Step on it, step back, and let them fall before you pass. | Weiter vorn hängen noch mehr Blöcke, und eine Platte im Boden lässt sie fallen. Tritt darauf, tritt zurück und lass sie fallen, bevor du weitergehst. | D'autres blocs pendent plus loin, et une dalle dans le sol les libère. Marche dessus, recule, et laisse-les tomber avant de passer. | Más adelante cuelgan más bloques, y una placa en el suelo los suelta. Písala, retrocede y déjalos caer antes de pasar. | Впереди висят ещё блоки, и плита в полу их обрушивает. Наступи на неё, отступи и дай им упасть, прежде чем идти дальше.
        sign_18_quake | The old stones overhead are loose. When the ground shakes, run and do not look back. | Die alten Steine über dir sitzen locker. Wenn der Boden bebt, lauf und schau nicht zurück. | Les vieilles pierres au-dessus sont branlantes. Quand le sol tremble, cours sans te retourner. | Las viejas piedras de arriba están sueltas. Cuando tiemble el suelo, corre y no mires atrás. | Старые камни над головой шатаются. Когда земля задрожит, беги и не оглядывайся.
        sign_free_fire | The flames answer freely here: your fire never runs out. | Hier antworten die Flammen frei: dein Feuer geht nie aus. | Ici, les flammes répondent librement : ton feu ne s'épuise pas. | Aquí las llamas responden libres: tu fuego nunca se agota. | Здесь пламя отвечает свободно: твой огонь не иссякнет.
        sign_37_armoury | The armoury. Every guard and trap of the castle is kept here: meet them one at a time, and mind the floor as much as the blades. | Die Rüstkammer. Jede Wache und jede Falle der Burg wohnt hier: Stell dich ihnen einzeln und achte auf den Boden so sehr wie auf die Klingen. | L'armurerie. Chaque garde et chaque piège du château se trouve ici : affronte-les un par un et surveille le sol autant que les lames. | La armería. Aquí se guardan todos los guardias y trampas del castillo: enfréntalos de uno en uno y vigila el suelo tanto como las cuchillas. | Оружейная. Здесь собраны все стражи и ловушки замка: встречай их по одному и следи за полом не меньше, чем за клинками.
        sign_37_lever | Blocks hang under this floor over the guard's pit. Pull the lever and let them fall. | Unter diesem Boden hängen Blöcke über der Grube der Wache. Zieh den Hebel und lass sie fallen. | Des blocs pendent sous ce plancher, au-dessus de la fosse du garde. Tire le levier et laisse-les tomber. | Bajo este suelo cuelgan bloques sobre el foso del guardia. Tira de la palanca y déjalos caer. | Под этим полом над ямой стражника висят глыбы. Потяни рычаг, и пусть они падут.
        sign_38_keep | The keep of Velmoran. Climb to its hall and cross the throne room: beyond it the castle gate stands open. | Der Bergfried von Velmoran. Steig hinauf in seine Halle und durchquere den Thronsaal: Dahinter steht das Burgtor offen. | Le donjon de Velmoran. Monte jusqu'à sa salle et traverse la salle du trône : au-delà, la porte du château est ouverte. | La torre del homenaje de Velmoran. Sube a su salón y cruza la sala del trono: más allá, la puerta del castillo está abierta. | Донжон Велморана. Поднимись в его зал и пройди тронный зал: за ним открыты ворота замка.
        sign_38_gate | The gate is near. Light the last torches first: once you walk through it, you leave Velmoran for good. | Das Tor ist nah. Entzünde zuerst die letzten Fackeln: Wenn du hindurchgehst, verlässt du Velmoran für immer. | La porte est proche. Allume d'abord les dernières torches : une fois franchie, tu quittes Velmoran pour de bon. | La puerta está cerca. Enciende antes las últimas antorchas: cuando la cruces, dejarás Velmoran para siempre. | Ворота близко. Сначала зажги последние факелы: пройдя через них, ты покинешь Велморан навсегда.
        sign_free_fire_end | The free flame fades. | Die freie Flamme verlischt. | La flamme libre s'estompe. | La llama libre se desvanece. | Свободное пламя угасает.
        sign_quake | The earth is shaking! Run! | Die Erde bebt! Lauf! | La terre tremble ! Cours ! | ¡La tierra tiembla! ¡Corre! | Земля дрожит! Беги!
        sign_rock_fell | Rocks have sealed the way back. | Felsen versperren den Rückweg. | Des rochers ont bouché le chemin du retour. | Las rocas han cerrado el camino de vuelta. | Камни завалили путь назад.
        sign_potions_unlocked | You can now carry potions. Use them from the flask buttons. | Du kannst jetzt Tränke tragen. Nutze sie mit den Flaschentasten. | Tu peux maintenant porter des potions. Utilise-les avec les boutons de fiole. | Ya puedes llevar pociones. Úsalas con los botones del frasco. | Теперь ты можешь носить зелья. Пей их кнопками с флаконом.
        sign_skills_unlocked | The fire is yours now. New skills can be learned. | Das Feuer gehört jetzt dir. Neue Fähigkeiten warten. | Le feu t'appartient. De nouveaux talents t'attendent. | El fuego es tuyo. Puedes aprender nuevas habilidades. | Теперь огонь твой. Можно изучать новые умения.
        titles_end | The last torch burns. Velmoran sees the light again.\nThank you for playing. | Die letzte Fackel brennt. Velmoran sieht wieder Licht.\nDanke fürs Spielen. | La dernière torche brûle. Velmoran revoit la lumière.\nMerci d'avoir joué. | Arde la última antorcha. Velmoran vuelve a ver la luz.\nGracias por jugar. | Горит последний факел. Велморан снова видит свет.\nСпасибо за игру.
        """;

    /// <summary>
    /// Static fields are initialised from top to bottom, and Parse reads Languages for the column
    /// count, so this field has to stay below it: placed above, Parse would find Languages still
    /// null. Table is a constant, so its place does not matter. The parsing happens once per
    /// process. If it throws, the caller sees a TypeInitializationException with the
    /// InvalidDataException inside it, and later uses of the class fail the same way without a new
    /// attempt. The readonly keyword fixes only the reference: a change made to the dictionary or
    /// its arrays would show up in what Build writes.
    /// </summary>
    public static readonly Dictionary<string, string[]> Rows = Parse();

    /// <summary>
    /// Parsing stops at the first bad row, so one run reports one mistake, naming the row by its
    /// key. Two rules are enforced: the number of cells and the uniqueness of keys. The wording is
    /// not examined. Markers such as {key:Jump} in sign_11_move or {0} and {1} in keys_swapped pass
    /// through as ordinary characters and are not compared between languages, so whoever edits one
    /// column has to keep them in step with the others by hand.
    /// </summary>
    private static Dictionary<string, string[]> Parse()
    {
        // The default comparer for strings is ordinal, so upper and lower case count: key_Left and
        // key_left would be two different phrases, and a lookup has to spell a key exactly as the
        // table does. The table mixes both styles, as in menu_back and pad_DPadLeft. The value
        // holds only the texts, without the key, so its indices start at the first language: the
        // entry for menu_back has "Back" at 0, "Zurück" at 1 and "Назад" at 4.
        var rows = new Dictionary<string, string[]>();
        // The split is on real line breaks only. Table is a raw string, so the \n typed inside a
        // phrase is still a backslash and a letter here and does not cut the row in two. Trimming
        // removes the carriage return that stays behind if the source is saved with Windows line
        // endings. Together with the removal of empty entries it also drops lines of nothing but
        // spaces, so blank lines may separate groups of rows. There is no comment syntax in the
        // table: a remark on its own line would be read as a row and fail the cell count.
        foreach (var line in Table.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Cell 0 is the key and cells 1 to 5 are the texts in the order of Languages. Trimming
            // lets the columns be spaced freely around the bars, but it also means a phrase cannot
            // begin or end with a space. Empty entries are not removed here, unlike in the split
            // into lines: a blank cell keeps its place, so the texts after it do not slide into
            // the column of another language. The bar is a separator wherever it stands and has no
            // escape, so a phrase cannot contain one.
            var cells = line.Split('|', StringSplitOptions.TrimEntries);
            // With five languages a row needs 5 + 1 = 6 cells. A row with a translation left out
            // has 5 and one with a stray bar has 7, and both are refused. The test is an exact
            // match because Build later indexes the texts by language without checking. It sees
            // only the number of cells, so two swapped translations pass. Adding a language
            // therefore means a new entry in Languages and a new cell at the same position in
            // every row; until both are done, the first row without it throws. Reading cells[0]
            // for the message cannot fail, since a split line has at least one cell.
            if (cells.Length != Languages.Length + 1) throw new InvalidDataException("phrase row needs every language: " + cells[0]);
            // TryAdd leaves the first row in place and returns false for a repeated key, which
            // becomes an error; assigning through the indexer would let the later row silently
            // replace the earlier one. The range drops the key, and Replace turns each typed
            // backslash and n into a real line break. This has to come after the split into lines,
            // or dialog_new_game would break apart after "Start a new game?". Left out, the
            // backslash itself would be escaped in the JSON, and a reader would get the two
            // characters instead of a new line. Spaces next to the typed \n are kept.
            if (!rows.TryAdd(cells[0], cells[1..].Select(c => c.Replace("\\n", "\n")).ToArray()))
                throw new InvalidDataException("phrase twice: " + cells[0]);
        }
        // Both failures leave the method by an exception, so a half-filled dictionary is never
        // returned. Each array in the result has exactly Languages.Length texts, which is the
        // guarantee Build relies on. A table without rows would not be an error: the dictionary
        // would be empty, and Build would still write a file for each language, with an empty set
        // of phrases.
        return rows;
    }

    /// <summary>
    /// Makes one WriteJson call per language, in the order en, de, fr, es, ru. The phrases are
    /// already parsed and checked when the first call is made, so a table error cannot leave some
    /// languages written and others not. A failure while writing can: nothing is caught here, so an
    /// exception from the call for fr would end the loop after en and de had been handed over, and
    /// es and ru would not be reached. Calling the method again sends the same content to the same
    /// paths as long as Rows is unchanged.
    /// </summary>
    public static void Build(Output output)
    {
        // The loop counts instead of using foreach because the number itself is needed: l selects
        // the language entry and, in every row, the text that belongs to it. For l = 1 these are
        // the entry "de" with the name "Deutsch" and texts[1], which came from cell 2 of the table
        // row because the key in cell 0 was cut off.
        for (int l = 0; l < Languages.Length; l++)
        {
            // A new object is needed on each pass. A JsonNode can have only one parent, so once
            // this one has been placed under "phrases" in a file's root object, putting it under a
            // second root would throw an InvalidOperationException. Starting afresh also keeps the
            // texts of one language out of the next file without any clearing.
            var phrases = new JsonObject();
            // Takes a single column out of the whole table: for l = 2 the key menu_back receives
            // "Retour". The keys are the same for each language, so the files differ in their
            // texts but not in the set of phrases they offer. Assigning through the indexer would
            // overwrite an existing key, but that does not arise here because Parse has refused
            // duplicates. The string is converted to a JSON value implicitly, and the line breaks
            // made in Parse are written as JSON escapes when the object becomes text.
            foreach (var (key, texts) in Rows) phrases[key] = texts[l];
            // The language code appears only in the path, while "language" holds the name shown to
            // players. For German that gives lang/de.json with "language" set to "Deutsch" and,
            // under "phrases", pairs such as menu_back and "Zurück". Changing a code in Languages
            // therefore renames the file, and the file under the old code is not deleted here. The
            // two property names are part of the file format, so whatever reads these files has to
            // change together with them.
            output.WriteJson($"lang/{Languages[l].Code}.json", new JsonObject { ["language"] = Languages[l].Name, ["phrases"] = phrases });
        }
    }
}
