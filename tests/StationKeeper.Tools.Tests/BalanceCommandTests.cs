/*
 * Runs the balance commands end to end through Tool and judges them by exit code, printed text and
 * the files left behind. Most tests export the shipped balance to a sheets folder in a temporary
 * directory, change cells or files there, import again and inspect the written JSON. Export must
 * come before Edit or Import, since both work on the exported sheets. The shipped file also serves
 * as the base of the import and is only read here; the output goes to the temporary folder.
 */
using System.Text.Json;
using StationKeeper.Tools.Balance;
using StationKeeper.Tools.Sheets;
using static StationKeeper.Tools.Tests.ToolRun;

namespace StationKeeper.Tools.Tests;

/// <summary>The balance commands as a designer runs them: export, edit the sheets, import.</summary>
public sealed class BalanceCommandTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly string _shipped = ToolPaths.ShippedBalance();

    public void Dispose() => _folder.Dispose();

    private string Sheets => _folder["sheets"];
    private string Out => _folder["out/GameBalanceConfigs.json"];

    /// <summary>
    /// Asserts its own exit code, so a failed export stops the test here and not later at a missing
    /// sheet.
    /// </summary>
    private void Export() => Assert.Equal(0, Tool("balance", "export", "--to", Sheets, "--from", _shipped).Exit);

    /// <summary>
    /// Hands back the exit code unchecked, because many tests expect the import to fail.
    /// </summary>
    private (int Exit, string Out, string Err) Import() => Tool("balance", "import", "--from", Sheets, "--to", Out, "--base", _shipped);

    /// <summary>Sets one cell of a sheet file (row and column by header name) as a spreadsheet program would save it.</summary>
    private void Edit(string sheet, int dataRow, string column, string value)
    {
        // Rows count from the header as 0, so dataRow 1 is the first data row and dataRow 0
        // renames a header cell. A column name missing from the header gives index -1 and throws,
        // which keeps a misspelt test from passing.
        var path = Path.Combine(Sheets, sheet + SheetFolder.EXTENSION);
        var rows = SheetText.Split(File.ReadAllText(path)).Select(l => l.Cells).ToList();
        rows[dataRow][rows[0].IndexOf(column)] = value;
        // Writing through ValuesToCSV quotes cells that need it, so a value with tabs or line
        // feeds still occupies one cell.
        File.WriteAllText(path, SheetText.ValuesToCSV(rows));
    }

    private JsonElement Balance() => JsonDocument.Parse(File.ReadAllText(Out)).RootElement.GetProperty("_defaultBalance");

    [Fact]
    public void Export_then_import_writes_the_shipped_balance_file_unchanged()
    {
        // Makes sure the round trip is measured against the balance file in the repository;
        // backslashes are turned first so that the check also holds on Windows.
        Assert.EndsWith(ToolPaths.BALANCE_IN_REPOSITORY, _shipped.Replace('\\', '/'));
        Export();
        var (exit, output, error) = Import();

        Assert.True(exit == 0, error);
        Assert.Contains("Imported 16 sheets", output);
        // Compares the whole text, so a change in number format, field order or line ends fails
        // too, not just a changed value.
        Assert.Equal(File.ReadAllText(_shipped), File.ReadAllText(Out));
    }

    [Fact]
    public void Designer_edits_in_any_number_form_and_a_text_with_a_tab_come_through()
    {
        Export();
        // Space grouping and a decimal comma: "1 500,5" has to arrive as 1500.5.
        Edit(BalanceSheets.CONSTANTS, 1, BalanceSheets.VALUE, "1 500,5");
        // Holds a tab, quotes and a line feed at once. Row 2 is the second data row, hence element
        // 1 of the Tutorial array below.
        Edit("Tutorial", 2, "StepActionParam2", "Walk\tto the \"prisoner\"\nnow");
        Edit("Points.Prices.Prices", 1, "BaseValue", "25");
        // The sheet carries the enum by name while the JSON holds its number, which is why the
        // assertion below casts the member to int.
        Edit("Units.ParamConfigs", 1, "ParamType", "Capacity");

        var (exit, _, error) = Import();
        Assert.True(exit == 0, error);
        // The cell must open with a quote in the file; otherwise its tab would split it into two
        // columns.
        Assert.Contains("\"Walk\tto", File.ReadAllText(Path.Combine(Sheets, "Tutorial.tsv")));
        var balance = Balance();
        Assert.Equal(1500.5f, balance.GetProperty("StartSoft").GetSingle());
        Assert.Equal("Walk\tto the \"prisoner\"\nnow", balance.GetProperty("Tutorial")[1].GetProperty("StepActionParam2").GetString());
        Assert.Equal(25f, balance.GetProperty("Points")[1].GetProperty("Prices")[0].GetProperty("Prices")[0].GetProperty("BaseValue").GetSingle());
        Assert.Equal((int)Game.Core.GameParamType.Capacity, balance.GetProperty("Units")[0].GetProperty("ParamConfigs")[0].GetProperty("ParamType").GetInt32());
    }

    [Fact]
    public void A_price_row_moved_to_another_station_follows_its_row_reference()
    {
        Export();
        // The arrival benches' first price now belongs to their second tier (row 2 of Points.Prices).
        Edit("Points.Prices.Prices", 1, "Points.Prices", "2");
        Assert.Equal(0, Import().Exit);
        var points = Balance().GetProperty("Points")[1].GetProperty("Prices");
        // The first tier loses its one price and keeps an empty list, while the second now holds
        // its own price and the moved one, two in all.
        Assert.Equal(0, points[0].GetProperty("Prices").GetArrayLength());
        Assert.Equal(2, points[1].GetProperty("Prices").GetArrayLength());
    }

    public static TheoryData<string, int, string, string, string> BadCells => new()
    {
        { "Points.Prices.Prices", 3, "BaseValue", "lots", "Points.Prices.Prices line 4, column BaseValue: 'lots' is not a number" },
        { "Units", 1, "UnitType", "Dragon", "Units line 2, column UnitType: 'Dragon' is not a UnitType" },
        { "Units", 1, "Skin", "77", "Units line 2, column Skin: 77 is not a UnitSkinType" },
        { "Constants", 2, "Value", "", "Constants line 3, column Value (MaxLevels): the cell is blank; it needs a whole number" },
        { "Constants", 2, "Value", "1,5", "Constants line 3, column Value (MaxLevels): '1,5' is not a whole number" },
        { "Constants", 2, "Key", "MaxLevel", "The sheet 'Constants' has no key 'MaxLevels'" },
        { "Units.ParamConfigs", 1, "Units", "99", "Units.ParamConfigs line 2, column Units: the sheet 'Units' has no Row '99'" },
        { "Points", 2, "Row", "1", "Points line 3, column Row: Row '1' is given twice" },
    };

    [Theory]
    [MemberData(nameof(BadCells))]
    public void A_cell_that_does_not_fit_its_field_stops_the_import_naming_sheet_line_and_column(string sheet, int row, string column, string value, string message)
    {
        Export();
        Edit(sheet, row, column, value);
        var (exit, _, error) = Import();
        Assert.Equal(ToolProgram.EXIT_FAILED, exit);
        Assert.Contains(message, error);
        // A failed import must leave no output, not even a partly filled file.
        Assert.False(File.Exists(Out));
    }

    [Fact]
    public void Missing_or_unknown_sheets_and_columns_are_refused_but_ignored_sheets_and_notes_are_not()
    {
        Export();
        File.WriteAllText(Path.Combine(Sheets, "Scratch (ignore).tsv"), "anything\tat all");
        var tutorial = Path.Combine(Sheets, "Tutorial.tsv");
        // The added tab gives each line one more cell. The '#' in the header marks that column as
        // a comment, so "first step" is ignored and the import still succeeds.
        var lines = File.ReadAllLines(tutorial).Select(l => l + "\t").ToArray();
        lines[0] += "#designer notes";
        lines[1] += "first step";
        File.WriteAllLines(tutorial, lines);
        Assert.Equal(0, Import().Exit);

        File.WriteAllText(Path.Combine(Sheets, "Extra.tsv"), "a\nb");
        // From here the error text is what counts: the output file already exists from the
        // successful import above, so its presence would say nothing.
        Assert.Contains("'Extra' are not part of the balance", Import().Err);
        // Removed again so that the next import fails for the missing sheet and not for this extra
        // one.
        File.Delete(Path.Combine(Sheets, "Extra.tsv"));

        File.Delete(Path.Combine(Sheets, "Skills.tsv"));
        Assert.Contains("The sheet 'Skills' is missing", Import().Err);
        // Exporting again restores the deleted Skills sheet, so that the renamed header is the
        // remaining fault.
        Export();
        Edit("Skills", 0, "SkillStep", "Step");
        Assert.Contains("The sheet 'Skills' has a column 'Step' that is not part of the balance", Import().Err);
    }

    [Fact]
    public void A_credential_in_the_base_file_never_reaches_the_written_balance_or_the_output()
    {
        Export();
        var withSecret = _folder["base/GameBalanceConfigs.json"];
        Directory.CreateDirectory(Path.GetDirectoryName(withSecret)!);
        // Replace leaves the text as it is when the null entry is not found; the check for the
        // credential message below would then fail, so the test cannot pass without a credential
        // in place.
        File.WriteAllText(withSecret, File.ReadAllText(_shipped).Replace("\"_credentials\": null", "\"_credentials\": \"sk-secret-123\""));

        var (exit, output, error) = Tool("balance", "import", "--from", Sheets, "--to", Out, "--base", withSecret);
        Assert.Equal(0, exit);
        Assert.Contains("holds a credential; it is not copied", output);
        Assert.DoesNotContain("sk-secret-123", output + error + File.ReadAllText(Out));
        // The result equals the shipped file, so the credential field goes back to null and the
        // rest is untouched.
        Assert.Equal(File.ReadAllText(_shipped), File.ReadAllText(Out));
    }

    [Fact]
    public void A_sheet_file_whose_title_holds_dots_is_refused_by_pull_and_import_with_exit_code_1()
    {
        Export();
        // Without its extension the file has the title "..x", which holds the refused "..".
        File.WriteAllText(Path.Combine(Sheets, "..x.tsv"), "a\tb");

        var pull = Tool("balance", "pull", "--from", Sheets, "--to", _folder["pulled"]);
        Assert.Equal(ToolProgram.EXIT_FAILED, pull.Exit);
        Assert.Contains("the sheet title '..x' is refused: a title may not contain '/', '\\' or '..'", pull.Err);
        // The other sheets in the folder have good titles, yet the pull must stop before it even
        // creates the target folder.
        Assert.False(Directory.Exists(_folder["pulled"]));

        var import = Import();
        Assert.Equal(ToolProgram.EXIT_FAILED, import.Exit);
        Assert.Contains("Nothing was imported", import.Err);
        Assert.False(File.Exists(Out));
    }

    [Theory]
    [InlineData(new string[0], 2)]
    [InlineData(new[] { "balance" }, 2)]
    [InlineData(new[] { "balance", "export" }, 2)]
    [InlineData(new[] { "balance", "export", "--to" }, 2)]
    [InlineData(new[] { "balance", "export", "--to", "x", "--colour", "red" }, 2)]
    [InlineData(new[] { "balance", "mix" }, 2)]
    [InlineData(new[] { "--help" }, 0)]
    public void A_bad_command_line_prints_the_usage_with_exit_code_2(string[] args, int expected)
    {
        var (exit, output, error) = Tool(args);
        Assert.Equal(expected, exit);
        // Output and error are joined because the check is on the usage text alone, not on the
        // stream that carries it; the --help case shares this test with exit code 0.
        Assert.Contains("Usage:", output + error);
    }

    [Fact]
    public void Pulling_from_a_folder_that_is_not_there_says_so_with_exit_code_1()
    {
        var (exit, _, error) = Tool("balance", "pull", "--from", _folder["none"], "--to", _folder["x"]);
        // A well-formed command that fails while running gives 1, unlike a faulty command line,
        // which gives 2.
        Assert.Equal(1, exit);
        Assert.Contains("does not exist", error);
    }
}
