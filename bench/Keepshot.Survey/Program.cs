using Keepshot.Survey;

// The match survey: seeded all-bot matches over every seat count, each played on a fresh game until its
// game-over panel opens. A match that stalls, logs an error or has not ended within the bound of game time
// is a failure, named by its seat count and seed. See SurveyCommand for the options.
return SurveyCommand.Run(args, Console.Out, Console.Error);
