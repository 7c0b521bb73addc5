/*
 * Holds two static tables whose positions carry the meaning, with no logic of its own.
 * SiteDocuments.Locale walks the rows to build uploads/locale.json, taking cell 0 as the key and
 * pairing language i with cell i + 1. Onboarding reads only the language codes and uses their
 * positions as indexes into its own text arrays, which have no key cell and so start at 0. Nothing
 * here checks the length of a row or looks for repeated keys. A change to the number or order of
 * the languages therefore has to be made in both tables and in Onboarding together.
 */
namespace Nimbara.StoryKit.Generation.Site;

/// <summary>
/// The interface texts of the game in the six languages of the settings screen, written to "locale.json".
/// Each row: key, then English, French, German, Spanish, Portuguese, Russian.
/// </summary>
public static class InterfaceTexts
{
    /// <summary>
    /// The order here fixes the order of the text cells in Rows and of the text arrays in
    /// Onboarding: "de" is at 2, so its text is cell 3 of a row and entry 2 of an onboarding array.
    /// Moving a code without moving the texts still compiles and runs, but files texts under the
    /// wrong language. The length drives the loops in SiteDocuments.Locale and Onboarding.Write, so
    /// a seventh code also needs an eighth cell in each row and a seventh entry in
    /// Onboarding.SetOrder; without them the indexing throws. The readonly keyword guards the
    /// reference only, the elements can still be overwritten.
    /// </summary>
    public static readonly string[] Codes = ["en", "fr", "de", "es", "pt", "ru"];

    /// <summary>
    /// A row needs Codes.Length + 1 cells, now seven. For the key "BtnRetry", language 1 ("fr")
    /// takes cell 2, "Réessayer". A shorter row throws while the document is being written, and a
    /// cell after the seventh is ignored without notice. Rows go out in this order, with keys
    /// exactly as spelled here, and a key entered twice is written twice. Texts are not formatted
    /// on the way, so {0} and {1} reach the JSON as they stand and a translation has to keep both.
    /// The \n in TxtEmptyTxt is a real line break in memory, which the JSON writer escapes.
    /// </summary>
    public static readonly string[][] Rows =
    [
        ["LoadingStoryAssets", "Loading Story Assets", "Chargement de l'histoire", "Geschichte wird geladen", "Cargando la historia", "Carregando a história", "Загрузка истории"],
        ["LoadingEpData", "Loading Episode Data", "Chargement de l'épisode", "Episode wird geladen", "Cargando el episodio", "Carregando o episódio", "Загрузка эпизода"],
        ["LoadingSounds", "Loading Sounds", "Chargement des sons", "Töne werden geladen", "Cargando sonidos", "Carregando sons", "Загрузка звуков"],
        ["LoadingCharacters", "Loading Characters", "Chargement des personnages", "Figuren werden geladen", "Cargando personajes", "Carregando personagens", "Загрузка персонажей"],
        ["LoadingOtherItems", "Loading Other Items", "Chargement des objets", "Gegenstände werden geladen", "Cargando objetos", "Carregando itens", "Загрузка предметов"],
        ["LoadingScene", "Loading Scene", "Chargement de la scène", "Szene wird geladen", "Cargando escena", "Carregando cena", "Загрузка сцены"],
        ["LoadingOpenStory", "Opening Story", "Ouverture de l'histoire", "Geschichte wird geöffnet", "Abriendo la historia", "Abrindo a história", "Открываем историю"],
        ["ChoiceCount", "Choice ({0}/{1})", "Choix ({0}/{1})", "Auswahl ({0}/{1})", "Elección ({0}/{1})", "Escolha ({0}/{1})", "Выбор ({0}/{1})"],
        ["Txt.FaceChosen", "Body Chosen!", "Silhouette choisie !", "Figur gewählt!", "¡Cuerpo elegido!", "Corpo escolhido!", "Внешность выбрана!"],
        ["Txt.OutfitChosen", "Outfit Chosen!", "Tenue choisie !", "Outfit gewählt!", "¡Atuendo elegido!", "Roupa escolhida!", "Наряд выбран!"],
        ["Txt.HairstyleChosen", "Hairstyle Chosen!", "Coiffure choisie !", "Frisur gewählt!", "¡Peinado elegido!", "Penteado escolhido!", "Причёска выбрана!"],
        ["Txt.Premium", "Premium", "Premium", "Premium", "Premium", "Premium", "Премиум"],
        ["Txt.Basic", "Basic", "Basique", "Basis", "Básico", "Básico", "Базовый"],
        ["StoryToBeContinue", "To be continued", "À suivre", "Fortsetzung folgt", "Continuará", "Continua", "Продолжение следует"],
        ["PopupResetTitle", "Reset", "Recommencer", "Zurücksetzen", "Reiniciar", "Reiniciar", "Сброс"],
        ["PopupResetDescription", "Reset story or current episode?", "Recommencer l'histoire ou l'épisode en cours ?", "Geschichte oder aktuelle Episode zurücksetzen?", "¿Reiniciar la historia o el episodio actual?", "Reiniciar a história ou o episódio atual?", "Сбросить историю или текущий эпизод?"],
        ["PopupResetStoryBtn", "Story", "Histoire", "Geschichte", "Historia", "História", "История"],
        ["PopupResetEpisodeBtn", "Episode", "Épisode", "Episode", "Episodio", "Episódio", "Эпизод"],
        ["Disclaimer", "Disclaimer", "Avertissement", "Hinweis", "Aviso", "Aviso", "Предупреждение"],
        ["StoryDisclaimer", "This story touches on loss and grief.", "Cette histoire évoque le deuil et la perte.", "Diese Geschichte berührt Verlust und Trauer.", "Esta historia trata la pérdida y el duelo.", "Esta história aborda perda e luto.", "Эта история затрагивает темы утраты и горя."],
        ["HomeSlidePlayBtn", "Play", "Jouer", "Spielen", "Jugar", "Jogar", "Играть"],
        ["HomePreviewChapterCount", "Chapter {0}/{1}", "Chapitre {0}/{1}", "Kapitel {0}/{1}", "Capítulo {0}/{1}", "Capítulo {0}/{1}", "Глава {0}/{1}"],
        ["StoryListtrending", "Trending", "Tendances", "Angesagt", "Tendencias", "Em alta", "Популярное"],
        ["StoryListRecommend", "Recommended", "Recommandées", "Empfohlen", "Recomendadas", "Recomendadas", "Рекомендуем"],
        ["StoryListallstories", "All Stories", "Toutes les histoires", "Alle Geschichten", "Todas las historias", "Todas as histórias", "Все истории"],
        ["StoryListmystories", "My Stories", "Mes histoires", "Meine Geschichten", "Mis historias", "Minhas histórias", "Мои истории"],
        ["StoryListnew", "New Arrivals", "Nouveautés", "Neuerscheinungen", "Novedades", "Novidades", "Новинки"],
        ["Txt.Day", "Day", "Jour", "Tag", "Día", "Dia", "День"],
        ["Txt.Gft", "Gift", "Cadeau", "Geschenk", "Regalo", "Presente", "Подарок"],
        ["Txt.Days", "Days", "Jours", "Tage", "Días", "Dias", "Дней"],
        ["InputSummary", "Input your personal summary here...", "Écrivez votre présentation ici...", "Schreib hier etwas über dich...", "Escribe aquí tu presentación...", "Escreva aqui sua apresentação...", "Расскажите о себе здесь..."],
        ["Txt.Note", "Note", "Remarque", "Hinweis", "Nota", "Nota", "Примечание"],
        ["Txt.CverConfirmDesc", "Choose As Cover?", "Choisir comme couverture ?", "Als Titelbild wählen?", "¿Elegir como portada?", "Escolher como capa?", "Сделать обложкой?"],
        ["Txt.Save", "Save", "Enregistrer", "Speichern", "Guardar", "Salvar", "Сохранить"],
        ["TxtError", "Error", "Erreur", "Fehler", "Error", "Erro", "Ошибка"],
        ["TxtEmptyTxt", "Cannot Send Empty\nMessage!", "Impossible d'envoyer\nun message vide !", "Leere Nachricht kann\nnicht gesendet werden!", "¡No se puede enviar\nun mensaje vacío!", "Não é possível enviar\numa mensagem vazia!", "Нельзя отправить\nпустое сообщение!"],
        ["BtnOkay", "Okay", "D'accord", "Okay", "Vale", "Ok", "Хорошо"],
        ["BtnClose", "Close", "Fermer", "Schließen", "Cerrar", "Fechar", "Закрыть"],
        ["BtnRetry", "Retry", "Réessayer", "Erneut versuchen", "Reintentar", "Tentar de novo", "Повторить"],
        ["BtnContinue", "Continue", "Continuer", "Weiter", "Continuar", "Continuar", "Продолжить"],
        ["Txt.Settings", "Settings", "Paramètres", "Einstellungen", "Ajustes", "Configurações", "Настройки"],
        ["Txt.Sound", "Sound", "Son", "Ton", "Sonido", "Som", "Звук"],
        ["Txt.Notifications", "Notifications", "Notifications", "Benachrichtigungen", "Notificaciones", "Notificações", "Уведомления"],
        ["Txt.Language", "Language", "Langue", "Sprache", "Idioma", "Idioma", "Язык"],
        ["Txt.Gems", "Gems", "Gemmes", "Edelsteine", "Gemas", "Gemas", "Самоцветы"],
        ["Txt.Keys", "Keys", "Clés", "Schlüssel", "Llaves", "Chaves", "Ключи"],
        ["Txt.Chapter", "Chapter", "Chapitre", "Kapitel", "Capítulo", "Capítulo", "Глава"],
        ["Txt.Collect", "Collect", "Récupérer", "Einsammeln", "Recoger", "Coletar", "Забрать"],
        ["Txt.Spin", "Spin", "Tourner", "Drehen", "Girar", "Girar", "Крутить"],
        ["Txt.Unlock", "Unlock", "Débloquer", "Freischalten", "Desbloquear", "Desbloquear", "Открыть"],
        ["Txt.Profile", "Profile", "Profil", "Profil", "Perfil", "Perfil", "Профиль"],
        ["Txt.Comments", "Comments", "Commentaires", "Kommentare", "Comentarios", "Comentários", "Комментарии"],
        ["Txt.Support", "Support", "Assistance", "Hilfe", "Ayuda", "Suporte", "Поддержка"],
        ["Txt.Loading", "Loading...", "Chargement...", "Wird geladen...", "Cargando...", "Carregando...", "Загрузка..."],
    ];
}
