using Skirmish.Content.Menus;
using Skirmish.Game.Localisation;
using Skirmish.Game.Platform;

namespace Skirmish.Content.Platform;

/// <summary>
/// The platform's services on a menu screen: customer-service e-mail, more games, privacy policy and
/// deleting the player's data, stacked in the bottom-right corner, with the confirmation pop-up of the
/// last. A service the platform does not offer hides its button.
/// </summary>
public static class ServicesPanel
{
    /// <summary>The domain the customer-service address shown is completed with.</summary>
    public const string MAIL_DOMAIN = "";
    const float WIDTH = 240f, HEIGHT = 42f, GAP = 8f, MARGIN = 24f;

    static string L(string key) => Localizor.GetLoc(key);

    public static void Build(UiBuilder view)
    {
        var column = view.Empty("Services").Anchor(1f, 0f).Pivot(1f, 0f).Pos(-MARGIN, MARGIN).Size(WIDTH, 4f * HEIGHT + 3f * GAP);
        column.gameObject.SetActive(false);

        var email = Slot(column, "Customer Service", "CUSTOMER SERVICE", 3, MenuStyle.BUTTON);
        var emailManager = email.gameObject.AddComponent<EmailManager>();
        emailManager.EmailNum = email.transform.Find("Text")!.GetComponent<Text>();
        emailManager.mailDomain = MAIL_DOMAIN;
        Slot(column, "More Games", "MORE GAMES", 2, MenuStyle.BUTTON).Add<MoreGameManager>();
        Slot(column, "Privacy Policy", "PRIVACY POLICY", 1, MenuStyle.BUTTON).Add<PolicyManager>();
        var delete = Slot(column, "Delete Data", "DELETE DATA", 0, MenuStyle.DANGER);

        // The pop-up covers the whole screen so nothing else is pressed while it asks.
        var pop = view.Panel("Delete Data Pop", MenuStyle.BACKDROP).Stretch();
        pop.Panel("Box", MenuStyle.PANEL).Anchor(0.5f, 0.5f).Size(520f, 220f);
        pop.Label("Question", L("DELETE DATA QUESTION"), 24, TextAnchor.MiddleCenter).Anchor(0.5f, 0.5f).Pos(0f, 30f).Size(470f, 110f);
        // ClearPackageData finds its two buttons by these names, directly under the pop-up.
        pop.Button("Yes", L("YES"), null, 24, MenuStyle.DANGER).Anchor(0.5f, 0.5f).Pivot(1f, 0f).Pos(-12f, -90f).Size(180f, 48f);
        pop.Button("No", L("NO"), null, 24, MenuStyle.BUTTON).Anchor(0.5f, 0.5f).Pivot(0f, 0f).Pos(12f, -90f).Size(180f, 48f);
        delete.Add<ClearPackageData>(c => c.pop = pop.gameObject);

        column.gameObject.SetActive(true);
    }

    static UiBuilder Slot(UiBuilder column, string name, string key, int fromBottom, Color color)
        => column.Button(name, L(key), null, 20, color).Anchors(0f, 0f, 1f, 0f).Pivot(0.5f, 0f).Pos(0f, fromBottom * (HEIGHT + GAP)).Size(0f, HEIGHT);
}
