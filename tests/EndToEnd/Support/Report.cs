/*
 * Parses the whole report when constructed and keeps that one document open for every lookup, so
 * numbers and run entries must be read before Dispose, after which the elements handed out throw.
 */
using System.Text.Json;

namespace HordeRunner.EndToEnd.Support;

/// <summary>The JSON report a run of the game wrote with <c>--report</c>.</summary>
public sealed class Report : IDisposable
{
    readonly JsonDocument m_Doc;
    public Report(string path)
    {
        Assert.True(File.Exists(path), $"no report at {path}");
        m_Doc = JsonDocument.Parse(File.ReadAllText(path));
    }

    public JsonElement root => m_Doc.RootElement;
    public double Number(string name) => root.GetProperty(name).GetDouble();
    public JsonElement.ArrayEnumerator runs => root.GetProperty("runs").EnumerateArray();
    public override string ToString() => root.ToString();
    public void Dispose() => m_Doc.Dispose();
}
