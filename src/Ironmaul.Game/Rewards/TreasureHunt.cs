using Ironmaul.Platform;

namespace Ironmaul.Game;

/// <summary>
/// The treasure hunt: a hunt is charged as a spin and buries treasure under some of the slots; the
/// player opens a few of them, and each treasure found pays coins.
/// </summary>
public sealed class TreasureHunt : Behaviour
{
    public int Treasures = 3;
    public int Picks = 3;
    public List<Button> Slots = new();
    public Label? Status;
    public Button? StartButton;

    public int PicksLeft { get; private set; }
    public bool Hunting => PicksLeft > 0;
    readonly HashSet<int> buried = new();
    readonly HashSet<int> opened = new();

    /// <summary>The slot under the given index holds treasure in the running hunt.</summary>
    public bool HasTreasure(int slot) => buried.Contains(slot);
    public bool IsOpen(int slot) => opened.Contains(slot);

    protected override void OnFirstFrame() => Refresh();

    /// <summary>The start button: charges a spin and buries the treasure.</summary>
    public void StartHunt()
    {
        var bank = Coins_manager.instance;
        if (Hunting || !bank.Exists() || !bank!.TrySpin()) return;
        buried.Clear();
        opened.Clear();
        while (buried.Count < Math.Min(Treasures, Slots.Count)) buried.Add(Random.Range(0, Slots.Count));
        PicksLeft = Picks;
        for (int i = 0; i < Slots.Count; i++) SetSlot(i, "?", Color.FromHex("#c98b4a"));
        Refresh();
    }

    /// <summary>A slot's button.</summary>
    public void OpenSlot(int slot)
    {
        if (!Hunting || slot < 0 || slot >= Slots.Count || !opened.Add(slot)) return;
        PicksLeft--;
        if (buried.Contains(slot))
        {
            SetSlot(slot, "Treasure!", Color.FromHex("#ffc233"));
            if (Coins_manager.instance.Exists()) Coins_manager.instance!.OnWinCoins();
        }
        else SetSlot(slot, "Empty", Color.FromHex("#8a7a6a"));
        Refresh();
    }

    void SetSlot(int i, string text, Color colour)
    {
        var b = Slots[i];
        b.Text = text;
        if (b.TargetImage != null) b.TargetImage.Color = colour;
    }

    void Refresh()
    {
        for (int i = 0; i < Slots.Count; i++) Slots[i].Interactable = Hunting && !opened.Contains(i);
        if (StartButton != null) StartButton.Interactable = !Hunting;
        if (Status != null)
            Status.Text = Hunting ? $"Pick a spot: {PicksLeft} left" : opened.Count > 0 ? "The hunt is over. Dig again?" : "Start a hunt to bury the treasure";
    }
}
