/*
 * Runs re-play requests on a capped set of child processes, trading JSON lines with them over
 * standard input and output. VerifyAsync borrows a worker through Take, then puts an answering one
 * back with Give or removes a failed one with Drop and may try once more. The idle channel holds
 * workers free for a job, while the list of all, guarded by the gate, also counts busy ones and so
 * enforces the cap.
 */
using System.Diagnostics;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Velmora.Platform;

namespace Velmora.Server.Verification;

/// <summary>
/// The re-play workers: up to <see cref="ServerOptions.Workers"/> processes, started when first needed
/// and kept warm. A job waits for an idle worker without holding a thread; a worker that dies or
/// overruns <see cref="ServerOptions.ReplayTimeout"/> is stopped and replaced.
/// </summary>
public sealed class WorkerPool : IAsyncDisposable
{
    readonly ServerOptions options;
    readonly ILogger log;
    readonly Channel<ReplayWorker> idle = Channel.CreateUnbounded<ReplayWorker>();
    readonly List<ReplayWorker> all = new();
    readonly object gate = new();
    readonly CancellationTokenSource stopping = new();
    /// <summary>
    /// Counts refusals after failed attempts as well as answers; a cancelled job is not counted.
    /// </summary>
    long jobs;

    public WorkerPool(ServerOptions options, ILogger<WorkerPool> log)
    {
        this.options = options;
        this.log = log;
    }

    /// <summary>Re-plays done since the start.</summary>
    public long Completed => Interlocked.Read(ref jobs);

    /// <summary>Re-plays one record; a worker that fails twice on it gives a refusal that says so.</summary>
    public async Task<VerifyAnswer> VerifyAsync(VerifyRequest request, CancellationToken cancel)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancel, stopping.Token);
        string? failure = null;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            var worker = await Take(linked.Token).ConfigureAwait(false);
            var outcome = await worker.Run(request, options.ReplayTimeout, linked.Token).ConfigureAwait(false);
            if (outcome.Answer is { } answer)
            {
                Give(worker);
                Interlocked.Increment(ref jobs);
                return answer;
            }
            Drop(worker);
            // A failure during cancellation or shutdown ends the call here instead of costing a
            // second worker.
            linked.Token.ThrowIfCancellationRequested();
            failure = outcome.Failure;
            log.LogWarning("A re-play worker failed on match {Match}: {Failure}", request.Match?.Id, failure);
            // A timeout is not retried, since a second try could hold another worker for the whole
            // limit again.
            if (outcome.TimedOut) break;
        }
        Interlocked.Increment(ref jobs);
        return new VerifyAnswer(request.Id, false, null, "the re-play could not be run (" + failure + ")", 0);
    }

    async Task<ReplayWorker> Take(CancellationToken cancel)
    {
        if (idle.Reader.TryRead(out var ready)) return ready;
        ReplayWorker? fresh = null;
        lock (gate)
        {
            // Check and start share one lock, so two callers cannot both fill the last place. With
            // Workers = 2 and one busy, a second process starts; with both busy, the caller waits
            // below for Give.
            if (all.Count < options.Workers)
            {
                fresh = ReplayWorker.Start(options.WorkerStart ?? throw new InvalidOperationException("no re-play worker is set up"), log);
                all.Add(fresh);
            }
        }
        return fresh ?? await idle.Reader.ReadAsync(cancel).ConfigureAwait(false);
    }

    void Give(ReplayWorker worker) => idle.Writer.TryWrite(worker);

    void Drop(ReplayWorker worker)
    {
        // Frees a place under the cap, so a later Take can start a replacement.
        lock (gate) all.Remove(worker);
        worker.Dispose();
    }

    /// <summary>Starts one worker ahead of the first score, so it is warm when one comes.</summary>
    public void Warm()
    {
        if (options.WorkerStart == null) return;
        lock (gate)
        {
            if (all.Count > 0) return;
            var worker = ReplayWorker.Start(options.WorkerStart, log);
            all.Add(worker);
            Give(worker);
        }
    }

    public ValueTask DisposeAsync()
    {
        // Cancelling first makes callers waiting in Take end as cancelled rather than with a
        // closed-channel error.
        stopping.Cancel();
        idle.Writer.TryComplete();
        lock (gate)
        {
            foreach (var w in all) w.Dispose();
            all.Clear();
        }
        return ValueTask.CompletedTask;
    }
}

/// <summary>What one job on a worker gave: an answer, or why none came.</summary>
readonly record struct WorkerOutcome(VerifyAnswer? Answer, string? Failure, bool TimedOut = false);

/// <summary>One re-play process speaking JSON lines; one job at a time.</summary>
sealed class ReplayWorker : IDisposable
{
    readonly Process process;
    readonly ILogger log;

    ReplayWorker(Process process, ILogger log)
    {
        this.process = process;
        this.log = log;
    }

    public static ReplayWorker Start(Func<ProcessStartInfo> start, ILogger log)
    {
        var info = start();
        info.RedirectStandardInput = true;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        info.StandardOutputEncoding = System.Text.Encoding.UTF8;
        var process = Process.Start(info) ?? throw new InvalidOperationException("the re-play worker could not be started");
        // Each request must reach the process at once; left in a buffer, it would have both sides
        // waiting for each other.
        process.StandardInput.AutoFlush = true;
        process.StandardInput.NewLine = "\n";
        var worker = new ReplayWorker(process, log);
        process.ErrorDataReceived += (_, e) => { if (!string.IsNullOrWhiteSpace(e.Data)) log.LogDebug("re-play worker {Pid}: {Line}", process.Id, e.Data); };
        // Standard error is drained all the time, because a full pipe would block the worker.
        process.BeginErrorReadLine();
        log.LogInformation("Re-play worker {Pid} started", process.Id);
        return worker;
    }

    public async Task<WorkerOutcome> Run(VerifyRequest request, TimeSpan timeout, CancellationToken cancel)
    {
        // Fires on the caller's cancellation or on the timeout, whichever is first; the filter
        // below tells them apart by the caller's token.
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(timeout);
        try
        {
            await process.StandardInput.WriteLineAsync(PlatformJson.Write(request).AsMemory(), limit.Token).ConfigureAwait(false);
            while (true)
            {
                var line = await process.StandardOutput.ReadLineAsync(limit.Token).ConfigureAwait(false);
                if (line == null) return new WorkerOutcome(null, "the worker ended" + ExitText());
                // Other text the worker prints is skipped, as is an answer with another request's
                // id.
                if (!line.StartsWith('{')) continue;
                var answer = PlatformJson.Read<VerifyAnswer>(line);
                if (answer != null && answer.Id == request.Id) return new WorkerOutcome(answer, null);
            }
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return new WorkerOutcome(null, $"the re-play took longer than {timeout.TotalSeconds:0} s", TimedOut: true);
        }
        catch (Exception ex) when (ex is IOException or System.Text.Json.JsonException or InvalidOperationException)
        {
            // A broken pipe or malformed JSON becomes a failed outcome, so VerifyAsync can replace
            // the worker instead of throwing.
            return new WorkerOutcome(null, ex.Message);
        }
    }

    string ExitText()
    {
        // Output can close shortly before the process has ended, so up to a second is allowed for
        // an exit code; without one the text stays empty.
        try { return process.WaitForExit(1000) ? " with code " + process.ExitCode : ""; }
        catch (InvalidOperationException) { return ""; }
    }

    public void Dispose()
    {
        try
        {
            // Kills the worker's own child processes too. If DisposeAsync already disposed this
            // worker before Drop does, HasExited raises InvalidOperationException, which is caught
            // below.
            if (!process.HasExited) process.Kill(true);
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            log.LogDebug("re-play worker already gone: {Message}", ex.Message);
        }
        process.Dispose();
    }
}
