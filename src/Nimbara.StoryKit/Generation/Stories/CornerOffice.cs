/*
 * Builds the plan of a two-episode office comedy: first the sounds, characters and items, then the
 * episodes that refer to them by position or file name. Lines run in the order they are added,
 * unless an answer's Target or a GoTo jumps to the line that At labels; a null scene means the
 * current one. Both choices split for a moment and meet again, so each episode has a single
 * ending. Labels are plain strings, so the compiler does not catch a misspelt one.
 */
using Nimbara.StoryKit.Generation.Art;
using Nimbara.StoryKit.Generation.Model;

namespace Nimbara.StoryKit.Generation.Stories;

/// <summary>An office comedy: a new job, a coffee machine with a temper and a pitch that goes wrong.</summary>
public static class CornerOffice
{
    public const string Id = "corner-office";

    private static Loc L(string en, string fr) => new(en, fr);

    public static StoryPlan Build()
    {
        // StoryListsDocument picks its genre rows by the English category. Comedy matches neither
        // the mystery nor the romance row, so no genre row takes this story.
        var s = new StoryPlan(Id)
        {
            Name = L("The Corner Office", "Le Bureau du coin").With("Das Eckbüro", "La oficina de la esquina", "O Escritório da Esquina", "Угловой кабинет"),
            Gist = L("Priya's first week as a designer: one big client, one tiny budget and one coffee machine that bites.",
                "La première semaine de Priya comme graphiste : un gros client, un petit budget et une machine à café qui mord."),
            Category = L("Comedy", "Comédie"),
            CoverScene = "office",
            CoverLook = (0, 2, 2, 1),
        };
        // The order counts: scenes and WithSound give sounds by position, 0 for the city theme and
        // 1 for the ping. A sound added before these would shift both.
        s.Sounds.Add(new SoundPlan("city", "City theme", $"{Id}/sounds/city_theme.mp3"));
        s.Sounds.Add(new SoundPlan("ping", "Message ping", $"{Id}/sounds/message.mp3"));
        // The heroine goes in first, which makes Max number 1 in Say(1, ...) and Default(1, ...).
        // A Say without that number is Priya's own line.
        s.Characters.Add(Cast.Heroine(Id, L("Priya", "Priya")));
        s.Characters.Add(Cast.Secondary(Id, "max", L("Max", "Max"), new Look(0x9C6644, 0x1B1B1B, 2, true, 0x3A2418),
            [new Outfit(0xF1FAEE, 0x3D405B, 0xE76F51, 3), new Outfit(0xFFB703, 0x264653, 0x219EBC, 0)], "The colleague who knows where everything is."));
        // The file name is the link to the story: ShowItem in the second episode passes the same
        // cake.png.
        s.Items.Add(new ItemPlan("Celebration cake", "cake.png"));

        var ep = new EpisodePlan("ep1") { Name = "First Day", Gist = "The coffee machine is not on Priya's side." };
        s.Episodes.Add(ep);
        var office = ep.Scene("office", "The office", $"{Id}/bg/office.png", 0).Default(1, 0, Mood.Happy);
        office.Narrate(L("Nine o'clock, first day. Priya has practised her handshake all week.", "Neuf heures, premier jour. Priya a répété sa poignée de main toute la semaine."));
        office.Say(1, Mood.Happy, L("You must be the new designer! I'm Max. Quick warning: the coffee machine bites.",
            "Tu dois être la nouvelle graphiste ! Moi, c'est Max. Petit conseil : la machine à café mord."));
        office.Say(Mood.Surprised, L("Bites?", "Elle mord ?"));
        office.Narrate(L("The machine hisses, and a jet of hot milk hits Priya's sleeve.", "La machine siffle, et un jet de lait chaud atteint la manche de Priya.")).WithSound(1);
        office.Decide(L("How do you react?", "Comment réagissez-vous ?"), Mood.Surprised,
            new AnswerPlan(L("Laugh it off.", "En rire."), new Target(null, "laugh")),
            new AnswerPlan(L("Fix the machine yourself.", "Réparer la machine vous-même."), new Target(null, "fix")));
        // The GoTo jumps over the fix line. Without it, a player who laughed would go on to hear
        // Max praise a repair that never happened. The fix line needs no jump, as won comes right
        // after it.
        office.Say(1, Mood.Happy, L("Ha! You'll fit right in here.", "Ha ! Tu vas te plaire ici.")).At("laugh").GoTo(null, "won");
        office.Say(1, Mood.Surprised, L("You fixed it? Nobody has managed that in three years.", "Tu l'as réparée ? Personne n'y était arrivé en trois ans.")).At("fix");
        office.Think(Mood.Happy, L("Day one: coffee, conquered.", "Jour un : café, vaincu.")).At("won");

        var ep2 = new EpisodePlan("ep2") { Name = "The Big Pitch", Gist = "A client, a cake and a slideshow that will not open." };
        s.Episodes.Add(ep2);
        var pitch = ep2.Scene("pitch", "The meeting room", $"{Id}/bg/office.png", 0).Default(1, 1, Mood.Surprised);
        pitch.Narrate(L("Friday. The client is early, and the slideshow will not open.", "Vendredi. Le client est en avance, et le diaporama refuse de s'ouvrir."));
        pitch.Say(1, Mood.Surprised, L("Priya, keep them busy. Anything. Five minutes!", "Priya, occupe-les. N'importe quoi. Cinq minutes !"));
        pitch.Decide(L("How do you buy time?", "Comment gagnez-vous du temps ?"), Mood.Neutral,
            new AnswerPlan(L("Sketch the idea by hand.", "Dessiner l'idée à la main."), new Target(null, "sketch")),
            new AnswerPlan(L("Bring out the celebration cake early (gems).", "Sortir le gâteau de fête en avance (gemmes)."), new Target(null, "cake")) { Cost = 5 });
        // The same shape as on the first day: sketch jumps over the cake to deal, while cake, the
        // answer with a cost of 5, runs on into deal by itself.
        pitch.Say(Mood.Happy, L("Let me draw it for you instead. It's better live.", "Laissez-moi plutôt vous le dessiner. C'est mieux en direct.")).At("sketch").GoTo(null, "deal");
        pitch.ShowItem("cake.png", L("Nobody says no to cake in a meeting.", "Personne ne refuse du gâteau en réunion.")).At("cake");
        pitch.Say(1, Mood.Happy, L("They said yes! Priya, they said yes!", "Ils ont dit oui ! Priya, ils ont dit oui !")).At("deal").WithSound(1);

        // No jump leads here; the scene follows the pitch because it is added after it. It sets no
        // Default, and Max has no line in it.
        var street = ep2.Scene("street", "After work", $"{Id}/bg/street.png", 0);
        street.Narrate(L("The city is golden as Priya walks out with her first contract.", "La ville est dorée quand Priya sort avec son premier contrat."));
        street.Think(Mood.Happy, L("Week one: survived. Week two: bring my own mug.", "Semaine un : survécu. Semaine deux : apporter ma propre tasse."));
        return s;
    }
}
