using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Exporters;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Reports;

namespace Bench;

/// <summary>
/// Prints, at the end of a benchmark class's run, one line per measured method: its mean over
/// the baseline's mean of the same category and job (engine side over baseline), with the job.
/// A method marked <see cref="AlsoOverAttribute"/> gets a second line: its mean over the named
/// method's mean in the same job.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class PrintRatioAttribute : Attribute, IConfigSource
{
    public IConfig Config { get; } = ManualConfig.CreateEmpty().AddExporter(new RatioExporter());

    private sealed class RatioExporter : IExporter
    {
        public string Name => "ratio";

        public void ExportToLog(Summary summary, ILogger logger)
        {
            var measured = summary.Reports.Where(r => r.ResultStatistics is not null).ToList();
            foreach (var group in measured.GroupBy(r => (
                         Category: string.Join(",", r.BenchmarkCase.Descriptor.Categories),
                         Job: r.BenchmarkCase.Job.DisplayInfo)))
            {
                var baseline = group.FirstOrDefault(r => r.BenchmarkCase.Descriptor.Baseline);
                if (baseline is null) continue;
                foreach (var report in group.Where(r => r != baseline))
                {
                    var d = report.BenchmarkCase.Descriptor;
                    double ratio = report.ResultStatistics!.Mean / baseline.ResultStatistics!.Mean;
                    var category = group.Key.Category.Length > 0 ? $" [{group.Key.Category}]" : "";
                    logger.WriteLineResult(
                        $"ratio {d.Type.Name}{category}: {d.WorkloadMethod.Name} / {baseline.BenchmarkCase.Descriptor.WorkloadMethod.Name} = {ratio:F2}x the time, {1 / ratio:F2} of the throughput (job {group.Key.Job})");
                    foreach (var over in d.WorkloadMethod.GetCustomAttributes(typeof(AlsoOverAttribute), false).Cast<AlsoOverAttribute>())
                    {
                        var other = measured.FirstOrDefault(r => r.BenchmarkCase.Descriptor.WorkloadMethod.Name == over.Method
                            && r.BenchmarkCase.Job.DisplayInfo == group.Key.Job);
                        if (other is null) continue;
                        double r2 = report.ResultStatistics.Mean / other.ResultStatistics!.Mean;
                        logger.WriteLineResult(
                            $"ratio {d.Type.Name}{category}: {d.WorkloadMethod.Name} / {over.Method} = {r2:F2}x the time, {1 / r2:F2} of the throughput (job {group.Key.Job})");
                    }
                }
            }
        }

        public IEnumerable<string> ExportToFiles(Summary summary, ILogger consoleLogger)
        {
            consoleLogger.WriteLine();
            ExportToLog(summary, consoleLogger);
            return [];
        }
    }
}

/// <summary>Asks <see cref="PrintRatioAttribute"/> for the method's ratio over another measured method of its class too.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class AlsoOverAttribute(string method) : Attribute
{
    public string Method { get; } = method;
}
