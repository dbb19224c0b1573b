/*
 * Starts the archive server, handing it SceneCheck.Problem to judge scene files.
 */
using PlxArchive;
using PlxBoard;

ArchiveServer.Build(args, SceneCheck.Problem).Run();
