/*
 * Creates the game, blocks in its loop until exit, then disposes it.
 */
using Velmoran.Desktop;

using var game = new VelmoranGame();
game.Run();
