using System.Text.Json;
using Microsoft.AspNetCore.Http.Json;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using Tunova.Server.Rankings;
using Tunova.Server.Storage;
using Tunova.Server.Storage.Entities;
using Tunova.Server.Users;

namespace Tunova.Server.Plays;

/// <summary>
/// Stores a replayed play and everything that follows from it, in one transaction: the player's statistics and fan
/// points, level and rewards, best score, league standing, play counts and artist fan points.
/// </summary>
public sealed class PlayRecorder(TunovaDb db, TimeProvider time, Progression progression, RankingPeriod period, IOptions<JsonOptions> json)
{
    /// <summary>The answer's JSON text, or null when another submission of the same play got there first.</summary>
    public async Task<string?> RecordAsync(Play play, PlayEndForm form, string hash, ReplayResult replay, int chartLevel, long artistId, CancellationToken cancellationToken)
    {
        await using var transaction = await db.Database.BeginTransactionAsync(cancellationToken);
        var now = time.NowMs();
        // Claiming the play is the first write, so two submissions racing each other cannot both count.
        var claimed = await db.Plays.Where(p => p.Id == play.Id && p.EndedAt == null)
            .ExecuteUpdateAsync(s => s.SetProperty(p => p.EndedAt, now).SetProperty(p => p.SubmissionHash, hash), cancellationToken);
        if (claimed == 0) return null;

        var flagged = form.Score > replay.Score + PlaysApi.SCORE_TOLERANCE;
        var score = flagged ? replay.Score : form.Score;
        // A completed play without a single point clears nothing: it earns no fan points and no ranking entry.
        var completed = form.PlayType == PlayEndForm.PLAY_TYPE_COMPLETE && replay.IsCompleted && score > 0;
        var fullCombo = completed && replay.IsFullCombo;

        var user = await db.Users.FirstAsync(u => u.Id == play.UserId, cancellationToken);
        var best = await db.BestScores.FindAsync([play.UserId, play.ProductId, play.Difficulty], cancellationToken);
        var points = FanPoints.For(completed, score, chartLevel, completed && best == null, fullCombo, user.IsPremium(time));

        await db.Users.Where(u => u.Id == user.Id).ExecuteUpdateAsync(s => s
            .SetProperty(u => u.Exp, u => u.Exp + points.Total)
            .SetProperty(u => u.PlayCount, u => u.PlayCount + 1)
            .SetProperty(u => u.SuccessCount, u => u.SuccessCount + (completed ? 1 : 0))
            .SetProperty(u => u.FailCount, u => u.FailCount + (form.PlayType != PlayEndForm.PLAY_TYPE_ABANDON && !completed ? 1 : 0))
            .SetProperty(u => u.GiveUpCount, u => u.GiveUpCount + (form.PlayType == PlayEndForm.PLAY_TYPE_ABANDON && !form.Retry ? 1 : 0))
            .SetProperty(u => u.RetryCount, u => u.RetryCount + (form.PlayType == PlayEndForm.PLAY_TYPE_ABANDON && form.Retry ? 1 : 0))
            .SetProperty(u => u.PlaySeconds, u => u.PlaySeconds + (long)Math.Max(0, form.PlayDuration))
            .SetProperty(u => u.LastPlayedAt, now), cancellationToken);
        var exp = await db.Users.Where(u => u.Id == user.Id).Select(u => u.Exp).FirstAsync(cancellationToken);

        var levelBefore = progression.LevelOf(exp - points.Total);
        var levelAfter = progression.LevelOf(exp);
        LevelRewards.RewardBody? reward = null;
        for (var level = levelBefore + 1; level <= levelAfter; level++)
            if (LevelRewards.At(level) is { } granted)
            {
                await GrantAsync(user, granted, now, cancellationToken);
                reward = granted;
            }

        await CountTrackPlayAsync(play, now, cancellationToken);
        if (completed) best = await RecordBestAsync(play, best, score, fullCombo, now, cancellationToken);
        if (points.Total > 0) await AddFanPointsAsync(play.UserId, artistId, points.Total, now, cancellationToken);

        play.EndedAt = now;
        play.SubmissionHash = hash;
        play.ClaimedScore = form.Score;
        play.Score = score;
        play.IsFlagged = flagged;
        play.PlayType = form.PlayType;
        play.IsCompleted = completed;
        play.IsFullCombo = fullCombo;
        (play.Perfect, play.Great, play.Good, play.Bad, play.Miss, play.MaxCombo) =
            (replay.Perfect, replay.Great, replay.Good, replay.Bad, replay.Miss, replay.MaxCombo);
        play.Duration = form.PlayDuration;
        play.Fanpoint = points.Total;

        var topPercent = best == null ? -1f : (await TrackRanking.StandingAsync(db, best, cancellationToken)).TopPercent;
        var body = new PlayEndBody(points.Total, topPercent, points.Score, points.Difficulty, points.FirstPlay, points.FullCombo,
            points.SuperPlay, points.Premium, levelAfter - levelBefore, levelAfter, reward, score, flagged);
        play.Answer = JsonSerializer.Serialize(body, json.Value.SerializerOptions);
        await db.SaveChangesAsync(cancellationToken);
        await transaction.CommitAsync(cancellationToken);
        // Every play of a track bumps the same row; outside the transaction that row is locked for one statement only.
        await db.Products.Where(p => p.Id == play.ProductId).ExecuteUpdateAsync(s => s.SetProperty(p => p.PlayCount, p => p.PlayCount + 1), cancellationToken);
        return play.Answer;
    }

    private async Task GrantAsync(User user, LevelRewards.RewardBody reward, long now, CancellationToken cancellationToken)
    {
        if (reward.Type == "premium")
        {
            user.PremiumUntil = Math.Max(now, user.PremiumUntil ?? 0) + reward.Day!.Value * 86_400_000;
            return;
        }
        if (await db.UserSkins.FindAsync([user.Id, reward.Name], cancellationToken) is { } owned) owned.ExpiresAt = null;
        else db.UserSkins.Add(new UserSkin { UserId = user.Id, SkinId = reward.Name });
    }

    private async Task CountTrackPlayAsync(Play play, long now, CancellationToken cancellationToken)
    {
        var track = await db.UserTracks.FindAsync([play.UserId, play.ProductId], cancellationToken);
        if (track == null) db.UserTracks.Add(new UserTrack { UserId = play.UserId, ProductId = play.ProductId, PlayCount = 1, LastPlayedAt = now });
        else
        {
            track.PlayCount++;
            track.LastPlayedAt = now;
        }
    }

    private async Task<BestScore> RecordBestAsync(Play play, BestScore? best, int score, bool fullCombo, long now, CancellationToken cancellationToken)
    {
        if (best == null)
        {
            best = new BestScore { UserId = play.UserId, ProductId = play.ProductId, Difficulty = play.Difficulty, Score = score, AchievedAt = now };
            db.BestScores.Add(best);
            await db.Charts.Where(c => c.ProductId == play.ProductId && c.Difficulty == play.Difficulty)
                .ExecuteUpdateAsync(s => s.SetProperty(c => c.PlayerCount, c => c.PlayerCount + 1), cancellationToken);
        }
        else if (score > best.Score)
        {
            best.Score = score;
            best.AchievedAt = now;
        }
        best.IsFullCombo |= fullCombo;
        best.PlayCount++;

        var current = period.Current;
        var league = await db.LeagueBests.FindAsync([play.UserId, play.ProductId, play.Difficulty, current], cancellationToken);
        var hardGain = play.Difficulty == 2 ? Math.Max(0, score - (league?.Score ?? 0)) : 0;
        var newFullCombo = fullCombo && league is not { IsFullCombo: true };
        if (league == null)
            db.LeagueBests.Add(new LeagueBest { UserId = play.UserId, ProductId = play.ProductId, Difficulty = play.Difficulty, Period = current, Score = score, IsFullCombo = fullCombo });
        else
        {
            league.Score = Math.Max(league.Score, score);
            league.IsFullCombo |= fullCombo;
        }
        if (hardGain > 0 || newFullCombo)
        {
            var entry = await db.LeagueEntries.FindAsync([play.UserId, current], cancellationToken);
            if (entry == null)
            {
                entry = new LeagueEntry { UserId = play.UserId, Period = current };
                db.LeagueEntries.Add(entry);
            }
            if (hardGain > 0)
            {
                entry.HardScore += hardGain;
                entry.HardScoreAt = now;
            }
            if (newFullCombo)
            {
                entry.FullComboCount++;
                entry.FullComboAt = now;
            }
        }
        return best;
    }

    private async Task AddFanPointsAsync(long userId, long artistId, long points, long now, CancellationToken cancellationToken)
    {
        var fan = await db.ArtistFans.FindAsync([userId, artistId], cancellationToken);
        if (fan == null) db.ArtistFans.Add(new ArtistFan { UserId = userId, ArtistId = artistId, Fanpoint = points, UpdatedAt = now });
        else
        {
            fan.Fanpoint += points;
            fan.UpdatedAt = now;
        }
    }
}
