/* The process id, asked of the system once. The GL dispatch library asks for it on every GL call it passes
   on (to notice a fork), and opening the window makes tens of thousands of such calls: on a virtual machine
   that was about 9 ms of system calls before the first frame. The executable's own getpid comes first in
   the lookup order, so the libraries take this one.

   The id is kept in a page the kernel empties in a forked child (MADV_WIPEONFORK, Linux 4.14), so a child
   asks the system afresh. (A vfork child, which shares the game's memory until it starts its program, would
   be told the game's id.) Where the kernel cannot empty the page nothing is kept. */
#define _GNU_SOURCE
#include <sys/mman.h>
#include <sys/syscall.h>
#include <sys/types.h>
#include <unistd.h>

static volatile pid_t *kept;

__attribute__((constructor)) static void keep_pid_page(void)
{
    void *page = mmap(NULL, 4096, PROT_READ | PROT_WRITE, MAP_PRIVATE | MAP_ANONYMOUS, -1, 0);
    if (page == MAP_FAILED) return;
    if (madvise(page, 4096, MADV_WIPEONFORK) != 0)
    {
        munmap(page, 4096);
        return;
    }
    kept = page;
}

pid_t getpid(void)
{
    if (kept == NULL) return (pid_t)syscall(SYS_getpid);
    pid_t pid = *kept;
    if (pid == 0) *kept = pid = (pid_t)syscall(SYS_getpid);
    return pid;
}
