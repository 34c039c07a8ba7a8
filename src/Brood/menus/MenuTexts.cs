/*
 * Looks up the interface's texts by key and turns them into a plain string or a label that keeps
 * itself up to date. Row fetches the entry from the table and fills in arguments, and Get and both
 * forms of Translate build on it. Get picks one string for the language at the moment of the call,
 * while Translate hands the row to a TextTranslator on the label. Prompt attaches a DevicePrompt
 * instead, with PromptKey naming the variant for each device. Everything is matched by position:
 * entry i of a row belongs to entry i of the languages array, so the two must keep the same order.
 */
using Brood.Platform;
using Nest.Core;
using Nest.UI;

namespace Brood.Menus;

/// <summary>
/// The interface's texts in English, German, French, Italian and Spanish. Labels get a <see cref="TextTranslator"/>
/// with one entry per language, so they follow the system language; other languages see the English text.
/// </summary>
public static class MenuTexts
{
    /// <summary>The order of the texts in every row.</summary>
    public static readonly SystemLanguage[] languages =
        [SystemLanguage.English, SystemLanguage.German, SystemLanguage.French, SystemLanguage.Italian, SystemLanguage.Spanish];

    /// <summary>
    /// Each row holds five strings in the order of the languages array, so a new language needs an
    /// entry there and one at the same position in each row. Keys are compared ordinally, which
    /// makes "mapShort" and "mapshort" different. The initializer assigns through the indexer, so a
    /// key written twice raises no error: the later row silently replaces the earlier one.
    /// Placeholders may stand in another order than their numbers, as in "refused", where {1} comes
    /// before {0}, but a row's translations must agree on what each number means. The square
    /// brackets in "[Confirm]" mean nothing to string.Format and come through unchanged.
    /// </summary>
    static readonly Dictionary<string, string[]> table = new(StringComparer.Ordinal)
    {
        ["play"] = ["Play", "Spielen", "Jouer", "Gioca", "Jugar"],
        ["consentTitle"] = ["Before we start", "Bevor es losgeht", "Avant de commencer", "Prima di iniziare", "Antes de empezar"],
        ["consentBody"] = [
            "Brood keeps your progress on this computer and can back it up in the cloud. It also shows a few ads. Please read our privacy policy and terms of use, then accept them to play.",
            "Brood speichert deinen Fortschritt auf diesem Computer und kann ihn in der Cloud sichern. Außerdem zeigt es ein paar Werbungen. Bitte lies unsere Datenschutzerklärung und Nutzungsbedingungen und akzeptiere sie, um zu spielen.",
            "Brood garde ta progression sur cet ordinateur et peut la sauvegarder dans le cloud. Il affiche aussi quelques publicités. Lis notre politique de confidentialité et nos conditions d'utilisation, puis accepte-les pour jouer.",
            "Brood salva i tuoi progressi su questo computer e può conservarli nel cloud. Mostra anche qualche pubblicità. Leggi la nostra informativa sulla privacy e i termini d'uso, poi accettali per giocare.",
            "Brood guarda tu progreso en este ordenador y puede copiarlo en la nube. También muestra algunos anuncios. Lee nuestra política de privacidad y los términos de uso y acéptalos para jugar."],
        ["privacy"] = ["Privacy policy", "Datenschutz", "Confidentialité", "Privacy", "Privacidad"],
        ["terms"] = ["Terms of use", "Nutzungsbedingungen", "Conditions", "Termini d'uso", "Términos de uso"],
        ["accept"] = ["Accept", "Akzeptieren", "Accepter", "Accetta", "Aceptar"],
        ["ageTitle"] = ["Ask a grown-up", "Frag einen Erwachsenen", "Demande à un adulte", "Chiedi a un adulto", "Pregunta a un adulto"],
        ["ageConsent"] = ["I agree to the privacy policy", "Ich stimme dem Datenschutz zu", "J'accepte la confidentialité", "Accetto la privacy", "Acepto la privacidad"],
        ["answer"] = ["Your answer", "Deine Antwort", "Ta réponse", "La tua risposta", "Tu respuesta"],
        ["check"] = ["Check", "Prüfen", "Vérifier", "Verifica", "Comprobar"],
        ["leave"] = ["Leave", "Verlassen", "Quitter", "Esci", "Salir"],
        ["settings"] = ["Settings", "Einstellungen", "Paramètres", "Impostazioni", "Ajustes"],
        ["music"] = ["Music", "Musik", "Musique", "Musica", "Música"],
        ["effects"] = ["Sounds", "Geräusche", "Sons", "Suoni", "Sonidos"],
        ["fullscreen"] = ["Full screen", "Vollbild", "Plein écran", "Schermo intero", "Pantalla completa"],
        ["windowSize"] = ["Window", "Fenster", "Fenêtre", "Finestra", "Ventana"],
        ["done"] = ["Done", "Fertig", "OK", "Fatto", "Listo"],
        ["shop"] = ["Shop", "Laden", "Boutique", "Negozio", "Tienda"],
        ["myLevels"] = ["My levels", "Meine Level", "Mes niveaux", "I miei livelli", "Mis niveles"],
        ["leaderboard"] = ["Ranking", "Bestenliste", "Classement", "Classifica", "Ranking"],
        ["world"] = ["World {0}", "Welt {0}", "Monde {0}", "Mondo {0}", "Mundo {0}"],
        ["comingSoon"] = ["Coming soon", "Demnächst", "Bientôt", "Prossimamente", "Próximamente"],
        ["pause"] = ["Pause", "Pause", "Pause", "Pausa", "Pausa"],
        ["paused"] = ["Paused", "Pause", "Pause", "Pausa", "Pausa"],
        ["resume"] = ["Resume", "Weiter", "Reprendre", "Riprendi", "Continuar"],
        ["restart"] = ["Restart", "Neustart", "Recommencer", "Ricomincia", "Reiniciar"],
        ["map"] = ["World map", "Weltkarte", "Carte", "Mappa", "Mapa"],
        ["reviewTitle"] = ["Enjoying Brood?", "Gefällt dir Brood?", "Tu aimes Brood ?", "Ti piace Brood?", "¿Te gusta Brood?"],
        ["reviewBody"] = [
            "A few kind words in the store help the hen and her chicks a lot!",
            "Ein paar nette Worte im Store helfen der Henne und ihren Küken sehr!",
            "Quelques mots gentils dans la boutique aident beaucoup la poule et ses poussins !",
            "Due parole gentili nello store aiutano molto la chioccia e i suoi pulcini!",
            "¡Unas palabras amables en la tienda ayudan mucho a la gallina y sus pollitos!"],
        ["rate"] = ["Rate now", "Bewerten", "Noter", "Valuta", "Valorar"],
        ["notNow"] = ["Not now", "Später", "Plus tard", "Non ora", "Ahora no"],
        ["never"] = ["Don't ask again", "Nicht mehr fragen", "Ne plus demander", "Non chiedere più", "No preguntar más"],
        // The level HUD, the world map, the shop and the account id.
        ["retry"] = ["Retry", "Nochmal", "Réessayer", "Riprova", "Reintentar"],
        ["exit"] = ["Exit", "Beenden", "Quitter", "Esci", "Salir"],
        ["jump"] = ["Jump", "Springen", "Sauter", "Salta", "Saltar"],
        ["call"] = ["Call", "Rufen", "Appeler", "Chiama", "Llamar"],
        ["oneMoreChance"] = ["One more chance?", "Noch eine Chance?", "Encore une chance ?", "Un'altra possibilità?", "¿Otra oportunidad?"],
        ["revive"] = ["Revive", "Weiterleben", "Revivre", "Rinasci", "Revivir"],
        ["wellDone"] = ["Well done!", "Gut gemacht!", "Bravo !", "Ben fatto!", "¡Bien hecho!"],
        ["back"] = ["Back", "Zurück", "Retour", "Indietro", "Atrás"],
        ["previous"] = ["Previous", "Vorheriges", "Précédent", "Precedente", "Anterior"],
        ["replay"] = ["Replay", "Nochmal", "Rejouer", "Rigioca", "Repetir"],
        ["mapShort"] = ["Map", "Karte", "Carte", "Mappa", "Mapa"],
        ["next"] = ["Next", "Weiter", "Suivant", "Avanti", "Siguiente"],
        ["playerLevel"] = ["Lv.{0}", "Lvl.{0}", "Niv.{0}", "Liv.{0}", "Nv.{0}"],
        ["yourGems"] = ["Your gems", "Deine Edelsteine", "Tes gemmes", "Le tue gemme", "Tus gemas"],
        ["yourCoins"] = ["Your coins", "Deine Münzen", "Tes pièces", "Le tue monete", "Tus monedas"],
        ["levelPrize"] = ["Prize", "Preis", "Prix", "Premio", "Premio"],
        ["level"] = ["Level {0}", "Level {0}", "Niveau {0}", "Livello {0}", "Nivel {0}"],
        ["skins"] = ["Skins", "Federkleider", "Plumages", "Piumaggi", "Plumajes"],
        ["hats"] = ["Hats", "Hüte", "Chapeaux", "Cappelli", "Sombreros"],
        // Prompts come in three: for the mouse (the key alone), the keyboard (+ "Keys") and a pad (+ "Pad"); see
        // DevicePrompt. A desktop never says "tap".
        ["shopHint"] = ["Click an item to buy it or put it on", "Klick auf ein Teil, um es zu kaufen oder anzuziehen",
            "Clique sur un objet pour l'acheter ou le porter", "Clicca su un oggetto per comprarlo o indossarlo",
            "Haz clic en un objeto para comprarlo o ponértelo"],
        ["shopHintKeys"] = ["Choose with the arrows, [Confirm] buys it or puts it on", "Wähl mit den Pfeiltasten, [Confirm] kauft oder zieht an",
            "Choisis avec les flèches, [Confirm] pour acheter ou porter", "Scegli con le frecce, [Confirm] per comprare o indossare",
            "Elige con las flechas, [Confirm] para comprar o ponértelo"],
        ["shopHintPad"] = ["Choose with the d-pad, [Confirm] buys it or puts it on", "Wähl mit dem Steuerkreuz, [Confirm] kauft oder zieht an",
            "Choisis avec la croix, [Confirm] pour acheter ou porter", "Scegli con la croce, [Confirm] per comprare o indossare",
            "Elige con la cruceta, [Confirm] para comprar o ponértelo"],
        ["freeCoins"] = ["Free coins", "Gratis-Münzen", "Pièces gratuites", "Monete gratis", "Monedas gratis"],
        ["noPlayerId"] = ["empty", "leer", "vide", "vuoto", "vacío"],
        ["tapPortal"] = ["Click the portal!", "Klick aufs Portal!", "Clique sur le portail !", "Clicca sul portale!", "¡Haz clic en el portal!"],
        ["tapPortalKeys"] = ["Press [Confirm] to go in!", "Drück [Confirm], um hineinzugehen!", "Appuie sur [Confirm] pour entrer !",
            "Premi [Confirm] per entrare!", "¡Pulsa [Confirm] para entrar!"],
        ["tapPortalPad"] = ["Press [Confirm] to go in!", "Drück [Confirm], um hineinzugehen!", "Appuie sur [Confirm] pour entrer !", "Premi [Confirm] per entrare!",
            "¡Pulsa [Confirm] para entrar!"],
        ["walkIn"] = ["Click the arch to walk in!", "Klick auf den Bogen, um hineinzugehen!", "Clique sur l'arche pour entrer !",
            "Clicca sull'arco per entrare!", "¡Haz clic en el arco para entrar!"],
        ["walkInKeys"] = ["Walk with the arrows, [Confirm] goes in!", "Lauf mit den Pfeiltasten, [Confirm] geht hinein!",
            "Marche avec les flèches, [Confirm] pour entrer !", "Cammina con le frecce, [Confirm] per entrare!", "¡Camina con las flechas, [Confirm] para entrar!"],
        ["walkInPad"] = ["Walk with the stick, [Confirm] goes in!", "Lauf mit dem Stick, [Confirm] geht hinein!", "Marche avec le stick, [Confirm] pour entrer !",
            "Cammina con lo stick, [Confirm] per entrare!", "¡Camina con el stick, [Confirm] para entrar!"],
        ["answerKeys"] = ["Type your answer", "Tippe deine Antwort", "Tape ta réponse", "Scrivi la risposta", "Escribe tu respuesta"],
        ["answerPad"] = ["Press [Confirm]", "Drück [Confirm]", "Appuie sur [Confirm]", "Premi [Confirm]", "Pulsa [Confirm]"],
        // The ad and leaderboard screens.
        ["signingIn"] = ["Signing in...", "Anmeldung...", "Connexion...", "Accesso in corso...", "Iniciando sesión..."],
        ["adInterstitialTitle"] = ["A word from the coop", "Ein Wort aus dem Hühnerstall", "Un mot du poulailler", "Una parola dal pollaio", "Unas palabras del gallinero"],
        ["adRewardedTitle"] = [
            "Watch to the end for one more chance", "Schau bis zum Ende für eine neue Chance", "Regarde jusqu'au bout pour une nouvelle chance",
            "Guarda fino alla fine per un'altra possibilità", "Mira hasta el final para tener otra oportunidad"],
        ["adOfferwallTitle"] = ["Earn coins", "Münzen verdienen", "Gagne des pièces", "Guadagna monete", "Gana monedas"],
        ["adRewardIn"] = [
            "Reward in {0} s (closing now gives nothing)", "Belohnung in {0} s (jetzt schließen bringt nichts)",
            "Récompense dans {0} s (fermer maintenant ne rapporte rien)", "Premio tra {0} s (chiudere ora non dà nulla)",
            "Recompensa en {0} s (cerrar ahora no da nada)"],
        ["adRewardEarned"] = ["Reward earned!", "Belohnung verdient!", "Récompense gagnée !", "Premio ottenuto!", "¡Recompensa conseguida!"],
        ["adCloseIn"] = ["You can close this in {0} s", "Schließen geht in {0} s", "Tu pourras fermer dans {0} s", "Potrai chiudere tra {0} s", "Podrás cerrar en {0} s"],
        ["adOfferDone"] = ["Done! +{0} on its way", "Geschafft! +{0} sind unterwegs", "Fait ! +{0} en route", "Fatto! +{0} in arrivo", "¡Hecho! +{0} en camino"],
        ["beta"] = ["Beta feedback", "Beta-Feedback", "Avis bêta", "Feedback beta", "Opinión beta"],
        ["betaFun"] = ["Fun", "Spaß", "Plaisir", "Divertimento", "Diversión"],
        ["betaDifficulty"] = ["Difficulty", "Schwierigkeit", "Difficulté", "Difficoltà", "Dificultad"],
        ["betaAmbience"] = ["Ambience", "Stimmung", "Ambiance", "Atmosfera", "Ambiente"],
        ["betaNote"] = ["Your note", "Deine Notiz", "Ta remarque", "La tua nota", "Tu nota"],
        ["betaCamera"] = ["Camera", "Kamera", "Caméra", "Telecamera", "Cámara"],
        ["betaJump"] = ["Jump", "Sprung", "Saut", "Salto", "Salto"],
        ["betaCameraAhead"] = ["Looks ahead", "Blickt voraus", "Regarde devant", "Guarda avanti", "Mira adelante"],
        ["betaCameraCentred"] = ["On the hen", "Auf dem Huhn", "Sur la poule", "Sulla gallina", "En la gallina"],
        ["betaJumpHold"] = ["Hold for height", "Halten für Höhe", "Maintenir : plus haut", "Tieni per l'altezza", "Mantén para altura"],
        ["betaJumpFull"] = ["Always full", "Immer ganz hoch", "Toujours au plus haut", "Sempre al massimo", "Siempre al máximo"],
        ["betaFlag"] = ["Something to report", "Etwas zu melden", "Quelque chose à signaler", "Qualcosa da segnalare", "Algo que informar"],
        ["betaFlagged"] = ["Marked: closing saves a report.", "Markiert: Schließen speichert einen Bericht.", "Noté : fermer enregistre un rapport.",
            "Segnato: chiudere salva un rapporto.", "Marcado: al cerrar se guarda un informe."],
        ["betaCoins"] = ["+1000 coins", "+1000 Münzen", "+1000 pièces", "+1000 monete", "+1000 monedas"],
        ["betaCoinsGiven"] = ["{0} coins added.", "{0} Münzen dazu.", "{0} pièces ajoutées.", "{0} monete aggiunte.", "{0} monedas añadidas."],
        ["betaSend"] = ["Send", "Senden", "Envoyer", "Invia", "Enviar"],
        ["betaClose"] = ["Close", "Schließen", "Fermer", "Chiudi", "Cerrar"],
        ["betaSaved"] = ["Report saved.", "Bericht gespeichert.", "Rapport enregistré.", "Rapporto salvato.", "Informe guardado."],
        ["betaNotSaved"] = ["The report could not be saved.", "Der Bericht ließ sich nicht speichern.", "Le rapport n'a pas pu être enregistré.",
            "Impossibile salvare il rapporto.", "No se pudo guardar el informe."],
        ["betaSharing"] = ["Report saved; sharing...", "Bericht gespeichert; wird geteilt...", "Rapport enregistré ; partage...",
            "Rapporto salvato; condivisione...", "Informe guardado; compartiendo..."],
        ["betaShared"] = ["Shown in its folder: {0}", "In seinem Ordner gezeigt: {0}", "Affiché dans son dossier : {0}",
            "Mostrato nella sua cartella: {0}", "Mostrado en su carpeta: {0}"],
        ["betaNotShared"] = ["Saved, but not shared: {0}", "Gespeichert, nicht geteilt: {0}", "Enregistré, pas partagé : {0}",
            "Salvato, non condiviso: {0}", "Guardado, no compartido: {0}"],
        // The settings' pages, the accessibility options and the controls.
        ["tabGeneral"] = ["General", "Allgemein", "Général", "Generale", "General"],
        ["tabAccess"] = ["Access", "Zugang", "Accès", "Accesso", "Acceso"],
        ["tabControls"] = ["Controls", "Steuerung", "Commandes", "Comandi", "Controles"],
        ["language"] = ["Language", "Sprache", "Langue", "Lingua", "Idioma"],
        ["languageSystem"] = ["System", "System", "Système", "Sistema", "Sistema"],
        ["textSize"] = ["Text size", "Textgröße", "Texte", "Testo", "Texto"],
        ["turnSpeed"] = ["Camera turn", "Kameradrehung", "Rotation caméra", "Rotazione", "Giro cámara"],
        ["reducedMotion"] = ["Reduce motion", "Weniger Bewegung", "Moins d'animations", "Meno movimento", "Menos movimiento"],
        ["safePalette"] = ["Colour-blind outlines", "Farbenblind-Umrisse", "Contours daltoniens", "Contorni daltonici", "Contornos daltónicos"],
        ["focusPause"] = ["Pause when away", "Pause im Hintergrund", "Pause en arrière-plan", "Pausa in background", "Pausa al salir"],
        ["focusMute"] = ["Mute when away", "Stumm im Hintergrund", "Muet en arrière-plan", "Muto in background", "Silencio al salir"],
        ["keyboard"] = ["Keyboard", "Tastatur", "Clavier", "Tastiera", "Teclado"],
        ["gamepad"] = ["Gamepad", "Gamepad", "Manette", "Controller", "Mando"],
        ["resetControls"] = ["Reset controls", "Zurücksetzen", "Réinitialiser", "Ripristina", "Restablecer"],
        ["controlsHint"] = ["Choose a control, then press the new key or button.", "Wähl eine Steuerung und drück die neue Taste.",
            "Choisis une commande, puis appuie sur la nouvelle touche.", "Scegli un comando, poi premi il nuovo tasto.",
            "Elige un control y pulsa la nueva tecla."],
        ["pressKey"] = ["Press a key for {0} (Esc cancels)", "Taste für {0} drücken (Esc bricht ab)", "Touche pour {0} (Échap annule)",
            "Premi un tasto per {0} (Esc annulla)", "Pulsa una tecla para {0} (Esc cancela)"],
        ["pressButton"] = ["Press a pad button for {0} (Esc cancels)", "Pad-Taste für {0} drücken (Esc bricht ab)",
            "Bouton de manette pour {0} (Échap annule)", "Premi un pulsante per {0} (Esc annulla)", "Pulsa un botón para {0} (Esc cancela)"],
        ["bound"] = ["{0}: {1}", "{0}: {1}", "{0} : {1}", "{0}: {1}", "{0}: {1}"],
        ["swapped"] = ["{0}: {1}. {2} now uses {3}.", "{0}: {1}. {2} nutzt jetzt {3}.", "{0} : {1}. {2} utilise {3}.",
            "{0}: {1}. {2} ora usa {3}.", "{0}: {1}. {2} usa ahora {3}."],
        ["refused"] = ["{1} stays with {0}.", "{1} bleibt bei {0}.", "{1} reste pour {0}.", "{1} resta a {0}.", "{1} sigue en {0}."],
        ["refusedReserved"] = ["{0} can't be used for that.", "{0} geht dafür nicht.", "{0} n'est pas possible.", "{0} non si può usare.",
            "{0} no se puede usar."],
        ["controlsReset"] = ["Controls are back to the defaults.", "Steuerung zurückgesetzt.", "Commandes réinitialisées.",
            "Comandi ripristinati.", "Controles restablecidos."],
        ["cancelled"] = ["Nothing changed.", "Nichts geändert.", "Rien n'a changé.", "Nessuna modifica.", "Nada ha cambiado."],
        ["actionJump"] = ["Jump", "Springen", "Sauter", "Salta", "Saltar"],
        ["actionCall"] = ["Call chicks", "Küken rufen", "Appeler", "Chiama", "Llamar"],
        ["actionTurnLeft"] = ["Turn left", "Links drehen", "Tourner à g.", "Gira a sin.", "Girar izq."],
        ["actionTurnRight"] = ["Turn right", "Rechts drehen", "Tourner à d.", "Gira a des.", "Girar der."],
        ["actionMoveUp"] = ["Forward", "Vorwärts", "Avancer", "Avanti", "Adelante"],
        ["actionMoveDown"] = ["Backward", "Rückwärts", "Reculer", "Indietro", "Atrás"],
        ["actionMoveLeft"] = ["Left", "Links", "Gauche", "Sinistra", "Izquierda"],
        ["actionMoveRight"] = ["Right", "Rechts", "Droite", "Destra", "Derecha"],
        ["actionConfirm"] = ["Confirm", "Bestätigen", "Valider", "Conferma", "Aceptar"],
        ["actionBack"] = ["Back, pause", "Zurück, Pause", "Retour, pause", "Indietro, pausa", "Atrás, pausa"],
        // Key names a player reads in prompts; letters and digits are shown as they are.
        ["keySpace"] = ["Space", "Leertaste", "Espace", "Spazio", "Espacio"],
        ["keyReturn"] = ["Enter", "Enter", "Entrée", "Invio", "Intro"],
        ["keyEscape"] = ["Esc", "Esc", "Échap", "Esc", "Esc"],
        ["keyBackspace"] = ["Backspace", "Rücktaste", "Retour arr.", "Backspace", "Retroceso"],
        ["keyUpArrow"] = ["Up", "Hoch", "Haut", "Su", "Arriba"],
        ["keyDownArrow"] = ["Down", "Runter", "Bas", "Giù", "Abajo"],
        ["keyLeftArrow"] = ["Left", "Links", "Gauche", "Sinistra", "Izquierda"],
        ["keyRightArrow"] = ["Right", "Rechts", "Droite", "Destra", "Derecha"],
        ["boardTitle"] = ["Total coins", "Münzen insgesamt", "Pièces au total", "Monete totali", "Monedas totales"],
        ["boardEmpty"] = [
            "No scores yet: finish a level!", "Noch keine Punkte: schaff ein Level!", "Pas encore de score : termine un niveau !",
            "Ancora nessun punteggio: completa un livello!", "Aún no hay puntuaciones: ¡termina un nivel!"],
        ["boardUnreachable"] = [
            "The scores can't be reached right now. Try again later.",
            "Die Punkte sind gerade nicht erreichbar. Versuch es später noch einmal.",
            "Les scores sont injoignables pour le moment. Réessaie plus tard.",
            "I punteggi non sono raggiungibili ora. Riprova più tardi.",
            "No se puede acceder a las puntuaciones ahora. Inténtalo más tarde."],
    };

    /// <summary>The row of a text, one entry per language of <see cref="languages"/>; arguments fill "{0}".</summary>
    public static string[] Row(string key, params object[] args)
    {
        // An unknown key throws instead of showing a blank label, and the message names the key,
        // so a misspelling shows up the first time the text is asked for. The table is read only
        // here; Get and Translate therefore fail in the same way. Because the comparison is
        // ordinal, Row("Play") throws although "play" exists.
        string[] row = table.TryGetValue(key, out string[]? found) ? found
            : throw new KeyNotFoundException($"The interface has no text '{key}'.");
        // Without arguments the caller receives the table's own array, not a copy. It must be
        // treated as read-only: writing into it would change that text for later calls too. The
        // strings also skip string.Format here, so a row with placeholders keeps them as they are:
        // Row("world") gives "World {0}" as its first entry.
        if (args.Length == 0) return row;
        // The filled texts go into a new array so that the templates in the table stay intact. If
        // they were written back into the row, the first call for "level" with 3 would leave
        // "Level 3" in the table, and a later call with 4 would find no placeholder to fill.
        var filled = new string[row.Length];
        // Every language is filled at once, so a translator can later show any of them without
        // needing the arguments again: Row("level", 7) gives "Level 7", "Level 7", "Niveau 7",
        // "Livello 7", "Nivel 7". The invariant culture formats numbers alike on each system, so
        // 1.5 stays "1.5" on a German one. Surplus arguments are ignored, but too few throw a
        // FormatException: "swapped" uses {0} to {3} and needs four.
        for (int i = 0; i < row.Length; i++) filled[i] = string.Format(System.Globalization.CultureInfo.InvariantCulture, row[i], args);
        // The result has the length and order of the template row, so an index into the languages
        // array fits it just as well, which Get and Translate depend on.
        return filled;
    }

    /// <summary>The text in the system language, English when the language is not one of the game's.</summary>
    public static string Get(string key, params object[] args)
    {
        // The whole row is fetched and filled although a single entry is returned, so an unknown
        // key or a missing argument fails whatever the language is. The result is an ordinary
        // string fixed at this moment: it doesn't change when the language does. A label that
        // should follow the language needs Translate instead.
        string[] row = Row(key, args);
        // The language is read anew on each call and not kept. IndexOf gives its position in the
        // languages array, for example 1 for German and 4 for Spanish, or -1 when the game has no
        // texts in it.
        int i = Array.IndexOf(languages, OutsideServices.language.language);
        // The fallback for -1 is position 0, which means English only as long as English stays
        // first in the languages array. With "done", German (1) gives "Fertig", while a language
        // outside the list gives "Done". The row must reach as far as the languages array does,
        // because a shorter one would throw here for the languages at its end.
        return row[i < 0 ? 0 : i];
    }

    /// <summary>Gives the label a translator for the text and shows the English text until it starts.</summary>
    public static TextTranslator Translate(Text label, string key, params object[] args) => Translate(label, Row(key, args));

    /// <summary>
    /// Makes the label a prompt that names the device in use: the text <paramref name="key"/> for the mouse, and
    /// key + "Keys" and key + "Pad" for the keyboard and a pad (a <see cref="DevicePrompt"/> in place of a translator).
    /// </summary>
    public static DevicePrompt Prompt(Text label, string key)
    {
        // A label that went through Translate before carries a TextTranslator, which would set the
        // label's text as well. It is taken off first, so that the prompt alone decides what the
        // label shows. A label without one passes straight on, so Prompt works both on fresh
        // labels and on ones that had a fixed text.
        TextTranslator? translator = label.gameObject.GetComponent<TextTranslator>();
        if (translator != null) NestObject.DestroyImmediate(translator);
        // A prompt already on the label is reused, so calling Prompt again with another key
        // changes the existing component instead of adding a second one that would compete for the
        // same text.
        DevicePrompt prompt = label.gameObject.GetComponent<DevicePrompt>() ?? label.gameObject.AddComponent<DevicePrompt>();
        // The base key is stored, without "Keys" or "Pad", since PromptKey appends those per
        // device. A key used here therefore needs three rows in the table: "answer" goes with
        // "answerKeys" and "answerPad". Even where two devices read the same, as with
        // "tapPortalKeys" and "tapPortalPad", both rows must exist, because the names are put
        // together mechanically and Row throws for a missing one.
        prompt.key = key;
        // Show is given only the device, so the key has to be set before this call. Showing the
        // prompt straight away gives the label its text for the device in use now. For "walkIn",
        // PromptKey yields "walkInKeys" on a keyboard, "walkInPad" on a gamepad and "walkIn"
        // itself for anything else.
        prompt.Show(InputDevices.current);
        return prompt;
    }

    /// <summary>The text of <paramref name="key"/>'s prompt for a device: the key itself for the pointer.</summary>
    public static string PromptKey(string key, InputDeviceKind device) => device switch
    {
        InputDeviceKind.Keyboard => key + "Keys",
        InputDeviceKind.Gamepad => key + "Pad",
        _ => key,
    };

    /// <summary>Gives the label a translator for a row of texts in the order of <see cref="languages"/>.</summary>
    public static TextTranslator Translate(Text label, string[] row)
    {
        // Both forms of Translate end here; the one that takes a key gets its row from Row first.
        // An existing translator is reused, so a label whose text changes several times, such as
        // one with a counter in it, keeps a single translator that is refilled on each call.
        TextTranslator t = label.gameObject.GetComponent<TextTranslator>() ?? label.gameObject.AddComponent<TextTranslator>();
        // The default covers the system languages that have no entry in the list below, and it is
        // the English text because English comes first in the row. A row passed in directly must
        // hold at least one string: an empty one throws here, before the old translations are
        // cleared.
        t.defaultTranslation = new Translation(SystemLanguage.English, row[0]);
        // A reused translator still holds the entries of its previous text. Without clearing them,
        // a second call would leave ten entries instead of five, with two for each language and
        // the outdated ones in front.
        t.translations.Clear();
        // The loop stops at the shorter of the two arrays, so a row passed in directly may have
        // any length from one up. With three strings only English, German and French get an entry,
        // and Italian and Spanish are left to the default. Strings beyond the fifth are ignored,
        // as no language belongs to them. The translator receives the single strings and not the
        // array, so the table's own row is not handed on to it.
        for (int i = 0; i < row.Length && i < languages.Length; i++) t.translations.Add(new Translation(languages[i], row[i]));
        // This replaces whatever the label showed before. Arguments are already filled in by now,
        // so for "level" with 7 the label reads "Level 7" and not the bare template.
        label.text = row[0];
        return t;
    }
}
