using System.Globalization;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Replays;

namespace Nestbreaker.Game.Ui;

/// <summary>
/// The best runs on the main menu's information panel: a row a level of the catalogue, a cell a difficulty
/// (easy, medium, hard) with the time of the fastest win kept for it, or a dash. A cell with a time plays
/// that run when pressed. Read anew each time the panel opens.
/// </summary>
public class BestRunsList : Behaviour
{
    /// <summary>Shown in a cell without a run.</summary>
    public const string NoRun = "-";

    public LevelsRegister? levelsRegister;

    /// <summary>The level names, one a row.</summary>
    public Text?[] levelNames = [];

    /// <summary>The cells, a row a level and in it easy, medium and hard.</summary>
    public Button?[] cells = [];

    /// <summary>The cells' labels, in the order of <see cref="cells"/>.</summary>
    public Text?[] cellTexts = [];

    /// <summary>A line under the list: what it is, or that nothing is kept yet.</summary>
    public Text? caption;

    [NonSerialized] string?[] _paths = [];

    static readonly RunChoices.Difficulty[] Difficulties = Enum.GetValues<RunChoices.Difficulty>();

    protected override void Awake()
    {
        _paths = new string?[cells.Length];
        for (int i = 0; i < cells.Length; i++)
        {
            int index = i;
            if (cells[i].IsAlive()) cells[i]!.OnClick.AddListener(() => Watch(index));
        }
    }

    protected override void OnEnable() => Refresh();

    /// <summary>Reads the kept best runs and shows them.</summary>
    public void Refresh()
    {
        var levels = levelsRegister?.levels ?? [];
        var library = ReplayLibrary.ForDataFolder();
        int found = 0;
        for (int row = 0; row < levelNames.Length; row++)
        {
            var level = row < levels.Length ? levels[row] : null;
            if (levelNames[row].IsAlive()) levelNames[row]!.TextValue = level != null ? level.DisplayTitle : "";
            for (int d = 0; d < Difficulties.Length; d++)
            {
                int i = row * Difficulties.Length + d;
                if (i >= cells.Length) break;
                var run = level != null ? library.Best(ReplayLibrary.FileNamePart(level.levelName), Difficulties[d].ToString()) : null;
                _paths[i] = run?.Path;
                if (run != null) found++;
                if (i < cellTexts.Length && cellTexts[i].IsAlive())
                    cellTexts[i]!.TextValue = run != null ? run.Seconds.ToString("0.0 's'", CultureInfo.InvariantCulture) : NoRun;
                if (cells[i].IsAlive()) cells[i]!.Interactable = run != null;
            }
        }
        if (caption.IsAlive())
            caption!.TextValue = found > 0 ? "The fastest win of each level and difficulty: press a time to watch it."
                : "No best runs yet: win a level and its fastest run is kept here.";
    }

    void Watch(int index)
    {
        if ((uint)index < (uint)_paths.Length && _paths[index] is { } path) WatchReplay.Open(path);
    }
}
